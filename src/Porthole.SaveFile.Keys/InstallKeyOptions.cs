namespace Porthole.SaveFile.Keys;

/// <summary>Where the install's own save-file key is looked for and kept.</summary>
public sealed record InstallKeyOptions
{
    /// <summary>File name of the key file unless told otherwise.</summary>
    public const string DefaultKeyFileName = "porthole.key";

    /// <summary>Value of the secret store item's <c>application</c> attribute unless told otherwise.</summary>
    public const string DefaultApplication = "porthole";

    /// <summary>
    /// The save file's folder: it names the key in the secret store (the item's <c>folder</c> attribute) and holds
    /// the key file, so each data folder has a key of its own.
    /// </summary>
    public required string DataFolder { get; init; }

    /// <summary>File name of the key file in <see cref="DataFolder"/>.</summary>
    public string KeyFileName { get; init; } = DefaultKeyFileName;

    /// <summary>Whether the desktop's secret store is asked at all; off keeps the key in the key file only.</summary>
    public bool UseSecretStore { get; init; } = true;

    /// <summary>The session bus to find the secret store on; by default the one of the environment, null for none.</summary>
    public string? BusAddress { get; init; } = SessionBus.AddressFromEnvironment();

    /// <summary>How long one question to the secret store may take before it counts as failed.</summary>
    public TimeSpan StoreTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The secret store item's <c>application</c> attribute.</summary>
    public string Application { get; init; } = DefaultApplication;
}
