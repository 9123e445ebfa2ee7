using Porthole.Framework;

namespace AppModule.Utility;

/// <summary>The app's encrypted key-value store, with plain keys and keys scoped by an owner's class name.</summary>
public interface IStorage : IUtility
{
    /// <summary>Saves <paramref name="value"/> under <paramref name="key"/>.</summary>
    void Save<T>(string key, T value);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    T Load<T>(string key, T defaultValue);

    /// <summary>Saves <paramref name="value"/> under <paramref name="key"/> scoped by the class of <paramref name="owner"/>.</summary>
    void Save<T>(object owner, string key, T value);

    /// <summary>The value under the owner-scoped <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    T Load<T>(object owner, string key, T defaultValue);

    /// <summary>Whether a value is stored under the owner-scoped <paramref name="key"/>.</summary>
    bool KeyExists(object owner, string key);

    /// <summary>Removes the owner-scoped <paramref name="key"/>.</summary>
    void Delete(object owner, string key);

    /// <summary>Removes <paramref name="key"/>.</summary>
    void Delete(string key);
}
