using System.Globalization;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.WebView;
using Porthole.WebView.Page;

namespace App;

/// <summary>
/// Puts what the page asks of the user to the user in a <see cref="UIPageQuestion"/> over it: its JavaScript
/// dialogs (unless <see cref="WebSettings.JavaScriptDialogs"/> says to dismiss them, which the view then does with
/// a log line) and each download the user started, named with its size, to save or throw away. A panel that
/// cannot open dismisses the dialog or discards the download, so the page never waits for good.
/// </summary>
public static class PageQuestions
{
    /// <summary>Puts the questions of <paramref name="view"/>'s page to the user from now on, in the texts of <paramref name="engine"/>'s web settings.</summary>
    public static void Attach(IWebView view, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(engine);
        var texts = engine.Services.Get<WebSettings>();
        if (texts.JavaScriptDialogs == PageDialogMode.Native)
        {
            view.Requests.DialogOpened += dialog => Ask(dialog, texts);
        }

        view.Requests.DownloadReady += download => Ask(download, texts);
    }

    /// <summary>Asks <paramref name="dialog"/> in a panel; null (and the dialog dismissed) when the panel does not open.</summary>
    public static UIPageQuestion? Ask(PageDialog dialog, WebSettings texts)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(texts);
        var data = dialog.Kind switch
        {
            PageDialogKind.BeforeUnload => new UIPageQuestionData
            {
                Title = texts.BeforeUnloadTitle,
                Message = texts.BeforeUnloadMessage,
                AcceptLabel = texts.DialogLeaveLabel,
                CancelLabel = texts.DialogStayLabel,
                Answered = accept => Answer(dialog, accept),
                IsAsked = () => dialog.IsOpen,
            },
            _ => new UIPageQuestionData
            {
                Title = Format(texts.DialogTitleFormat, dialog.Origin),
                Message = dialog.Message,
                Note = dialog.Kind == PageDialogKind.Prompt ? Format(texts.PromptNoteFormat, dialog.DefaultPrompt) : string.Empty,
                AcceptLabel = texts.DialogOkLabel,
                CancelLabel = dialog.Kind == PageDialogKind.Alert ? null : texts.DialogCancelLabel,
                Answered = accept => Answer(dialog, accept),
                IsAsked = () => dialog.IsOpen,
            },
        };
        var panel = Open(data);
        if (panel is null)
        {
            dialog.Dismiss();
        }

        return panel;
    }

    /// <summary>Asks whether to keep <paramref name="download"/>; null (and the download discarded) when the panel does not open.</summary>
    public static UIPageQuestion? Ask(PageDownload download, WebSettings texts)
    {
        ArgumentNullException.ThrowIfNull(download);
        ArgumentNullException.ThrowIfNull(texts);
        var panel = Open(new UIPageQuestionData
        {
            Title = texts.DownloadTitle,
            Message = Format(texts.DownloadMessageFormat, download.FileName, Size(download.Bytes), download.Origin),
            Note = Format(texts.DownloadNoteFormat, download.Folder),
            AcceptLabel = texts.DownloadSaveLabel,
            CancelLabel = texts.DownloadDiscardLabel,
            Answered = keep =>
            {
                if (keep)
                {
                    download.Save();
                }
                else
                {
                    download.Discard();
                }
            },
            IsAsked = () => download.IsPending,
        });
        if (panel is null)
        {
            download.Discard();
        }

        return panel;
    }

    /// <summary>A size as people read it: bytes below 1 KB, then KB, MB and GB with one decimal.</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes} {(bytes == 1 ? "byte" : "bytes")}"),
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        < 1024L * 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0.#} MB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024 * 1024):0.#} GB"),
    };

    private static void Answer(PageDialog dialog, bool accept)
    {
        if (accept)
        {
            dialog.Accept();
        }
        else
        {
            dialog.Cancel();
        }
    }

    private static UIPageQuestion? Open(UIPageQuestionData data) =>
        UIKit.OpenPanel<UIPageQuestion>(UILevel.PopUp, data, null, PanelOpenType.Multiple);

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
