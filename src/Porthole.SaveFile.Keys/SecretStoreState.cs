namespace Porthole.SaveFile.Keys;

/// <summary>What the desktop's secret store said when it was asked for the install's key.</summary>
internal enum SecretStoreState
{
    /// <summary>There is no store to ask: no session bus, no Secret Service on it, or the store is not to be used.</summary>
    Absent,

    /// <summary>The store answered and holds no key of this install: one may be made there.</summary>
    Empty,

    /// <summary>The store gave the key.</summary>
    Found,

    /// <summary>The store holds the key but is locked, and no one was asked to unlock it.</summary>
    Locked,

    /// <summary>The store is there but did not answer as it should (an error, no reply in time, a key that is not one).</summary>
    Failed,
}
