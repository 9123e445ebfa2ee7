namespace Porthole.SaveFile;

/// <summary>The install's own key and where it is kept.</summary>
/// <param name="Key">The 32 random bytes the file keys are derived from; never logged.</param>
/// <param name="Source">Where the key is kept, as the log names it ("the desktop's secret store", "the key file ...").</param>
public sealed record SaveFileKey(byte[] Key, string Source)
{
    /// <summary>Where the key is kept, never the key.</summary>
    public override string ToString() => Source;
}
