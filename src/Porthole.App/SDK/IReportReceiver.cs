namespace SDK;

/// <summary>Takes the page's reports to the host as the host SDK's eight-argument report call.</summary>
public interface IReportReceiver
{
    /// <summary>Sends one page report to the host as its eight arguments.</summary>
    void SendReport(string a1, string a2, string a3, int a4, string a5, string a6, bool a7, int a8);
}
