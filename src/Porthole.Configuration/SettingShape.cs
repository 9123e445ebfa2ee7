namespace Porthole.Configuration;

/// <summary>How a value was written: free text (environment, command line, code) or a JSON value of a settings file.</summary>
internal enum SettingShape
{
    Text,
    JsonString,
    JsonScalar,
    JsonList,
    JsonNull,
}
