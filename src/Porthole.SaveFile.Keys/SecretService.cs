/*
 * Keeps the install's key in the desktop's secret store by way of D-Bus method calls. Find, Store
 * and Delete are the synchronous entry points: each runs its async counterpart through Run under
 * one time limit and turns the exceptions IsStoreFailure accepts into a result with a reason. The
 * async methods connect, exchange messages made by the small builder methods, and read the replies
 * field by field in wire order. Find and Store first check that a store is served and open a
 * session, because secrets are passed within one; Delete needs neither. No state is shared between
 * calls.
 */
using System.Net.Sockets;
using Tmds.DBus.Protocol;

namespace Porthole.SaveFile.Keys;

/// <summary>
/// The few calls of the freedesktop Secret Service API (org.freedesktop.secrets on the session bus, as
/// gnome-keyring and KeePassXC serve it) that keep one secret under a set of attributes: search, read, create an
/// item in the default collection, and delete one. Each operation has a connection and a session of its own, closed after it.
/// The secret goes over the bus in a "plain" session: the bus is the user's own socket, and any process of the
/// user may ask the store for it anyway. Nothing here prompts: a locked store is reported as locked.
/// </summary>
internal static class SecretService
{
    private const string BusName = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string SessionInterface = "org.freedesktop.Secret.Session";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string DefaultCollection = "default";
    /// <summary>
    /// D-Bus object paths cannot be null, so the API answers "/" where there is no alias target, no
    /// item or no prompt.
    /// </summary>
    private const string NoObject = "/";
    private const string ContentType = "text/plain";

    /// <summary>Looks for the items with <paramref name="attributes"/> and reads the keys of those that are unlocked.</summary>
    public static SecretStoreLookup Find(string? address, IReadOnlyDictionary<string, string> attributes, TimeSpan timeout)
    {
        // Absent, not Failed: InstallKeySource.Create may put a new key in the key file when the
        // store is absent, but for an existing install it refuses to when the store failed.
        if (address is null)
        {
            return SecretStoreLookup.Absent("there is no session bus");
        }

        try
        {
            return Run(() => FindAsync(address, attributes), timeout);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return SecretStoreLookup.Failed(Describe(e, timeout));
        }
    }

    /// <summary>
    /// Keeps <paramref name="secret"/> as a new item with <paramref name="attributes"/> in the default collection:
    /// the item's path when it is kept, else why not (a locked collection, an error).
    /// </summary>
    public static (string? Item, string? Failure) Store(string? address, IReadOnlyDictionary<string, string> attributes, string label, byte[] secret, TimeSpan timeout)
    {
        // The pair has one side set: an item path on success, or a reason that the caller builds
        // into its own message.
        if (address is null)
        {
            return (null, "there is no session bus");
        }

        try
        {
            return Run(() => StoreAsync(address, attributes, label, secret), timeout);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return (null, Describe(e, timeout));
        }
    }

    /// <summary>Deletes the item <paramref name="item"/>; null when it is gone, else why not.</summary>
    public static string? Delete(string? address, string item, TimeSpan timeout)
    {
        // Here null means success, so a missing bus must come back as text or the caller would
        // take the item as deleted.
        if (address is null)
        {
            return "there is no session bus";
        }

        try
        {
            return Run(() => DeleteAsync(address, item), timeout);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return Describe(e, timeout);
        }
    }

    /// <summary>
    /// Task.Run starts the operation on the thread pool, so blocking here does not hold up
    /// continuations that need the caller's context. The limit covers the connection and all its
    /// calls together, not each call. WaitAsync throws TimeoutException when it runs out, and
    /// GetResult rethrows the operation's own exception rather than an AggregateException, which
    /// the type filters of the callers depend on.
    /// </summary>
    private static T Run<T>(Func<Task<T>> operation, TimeSpan timeout) =>
        Task.Run(operation).WaitAsync(timeout).GetAwaiter().GetResult();

    /// <summary>
    /// Besides bus, socket and timeout errors this takes in the kinds that a bad address or an
    /// unexpected reply can raise while being parsed. Any other exception passes through to the
    /// caller. CloseSessionAsync uses the same test.
    /// </summary>
    private static bool IsStoreFailure(Exception e) =>
        e is DBusExceptionBase or TimeoutException or IOException or SocketException or InvalidOperationException
            or FormatException or ArgumentException or IndexOutOfRangeException;

    /// <summary>
    /// The results are clauses that callers join into longer messages. A limit of five seconds
    /// reads "no answer within 5 s"; an error reply keeps its D-Bus error name, which tells more
    /// than the message alone.
    /// </summary>
    private static string Describe(Exception e, TimeSpan timeout) => e switch
    {
        TimeoutException => $"no answer within {timeout.TotalSeconds:0.#} s",
        DBusErrorReplyException reply => $"{reply.ErrorName}: {reply.ErrorMessage}",
        _ => e.Message,
    };

    private static async Task<SecretStoreLookup> FindAsync(string address, IReadOnlyDictionary<string, string> attributes)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        // Asked before the first call to the store, so that a desktop without one is told apart
        // from a store that fails.
        if (!await IsServedAsync(connection).ConfigureAwait(false))
        {
            return SecretStoreLookup.Absent("the session bus has no secret store (no org.freedesktop.secrets)");
        }

        // The reply holds two arrays of paths, unlocked items first and locked ones second; the
        // tuple's elements are evaluated left to right, which keeps that order.
        var (unlocked, locked) = await connection.CallMethodAsync(SearchItems(connection, attributes), static (message, _) =>
        {
            var reader = message.GetBodyReader();
            return (reader.ReadArrayOfObjectPath(), reader.ReadArrayOfObjectPath());
        }, null).ConfigureAwait(false);

        // Locked items count only when nothing is unlocked. With 0 unlocked and 2 locked the state
        // is Locked; with 0 and 0 it is Empty, the one state in which InstallKeySource.Create puts
        // a new key in the store; with 1 and 2 the unlocked one is read and the locked ones are
        // not mentioned.
        if (unlocked.Length == 0)
        {
            return locked.Length > 0
                ? new SecretStoreLookup(SecretStoreState.Locked, [], "the desktop's secret store is locked")
                : new SecretStoreLookup(SecretStoreState.Empty, [], null);
        }

        var session = await OpenSessionAsync(connection).ConfigureAwait(false);
        try
        {
            var secrets = await connection.CallMethodAsync(GetSecrets(connection, unlocked, session), static (message, _) => ReadSecrets(message), null)
                .ConfigureAwait(false);
            var keys = new List<byte[]>();
            // Walks the search result rather than the dictionary, so the keys keep the store's
            // order. An item that is missing from the reply, or whose text is not a key, is
            // skipped without spoiling the others.
            foreach (var item in unlocked)
            {
                if (secrets.TryGetValue(item.ToString(), out var value) && KeyText.Decode(value) is { } key)
                {
                    keys.Add(key);
                }
            }

            // Items were found but none decodes. Reporting Empty here would let a new key be made
            // beside them, so this counts as a failure.
            return keys.Count > 0
                ? new SecretStoreLookup(SecretStoreState.Found, keys, null)
                : SecretStoreLookup.Failed("its save-file key is not a key of this app");
        }
        finally
        {
            await CloseSessionAsync(connection, session).ConfigureAwait(false);
        }
    }

    private static async Task<(string? Item, string? Failure)> StoreAsync(string address, IReadOnlyDictionary<string, string> attributes, string label, byte[] secret)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        if (!await IsServedAsync(connection).ConfigureAwait(false))
        {
            return (null, "the session bus has no secret store");
        }

        // An alias is resolved to a collection path first because CreateItem is called on the
        // collection's own object.
        var collection = await connection.CallMethodAsync(ReadAlias(connection, DefaultCollection), static (message, _) =>
        {
            var reader = message.GetBodyReader();
            return reader.ReadObjectPathAsString();
        }, null).ConfigureAwait(false);
        if (collection == NoObject)
        {
            return (null, "the secret store has no default collection");
        }

        var session = await OpenSessionAsync(connection).ConfigureAwait(false);
        try
        {
            // The secret travels as KeyText's text, not raw bytes: 32 bytes become 44 base64
            // characters and a newline, 45 bytes in all. FindAsync decodes the same form. The
            // reply is the item's path, then a prompt's path.
            var (item, prompt) = await connection.CallMethodAsync(CreateItem(connection, collection, attributes, label, session, KeyText.Encode(secret)), static (message, _) =>
            {
                var reader = message.GetBodyReader();
                return (reader.ReadObjectPathAsString(), reader.ReadObjectPathAsString());
            }, null).ConfigureAwait(false);
            // The prompt is tested first: a prompt path means that the item waits for the user's
            // consent, and no prompt is run here. Only when both checks pass is the path returned,
            // which InstallKeySource keeps so that Forget can delete the item.
            return prompt != NoObject ? (null, "the secret store is locked")
                : item == NoObject ? (null, "the secret store made no item")
                : (item, null);
        }
        finally
        {
            await CloseSessionAsync(connection, session).ConfigureAwait(false);
        }
    }

    private static async Task<string?> DeleteAsync(string address, string item)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        // The item is addressed by its own path, and no secret is passed, so no session is opened.
        // The reply is a prompt path, and "/" means the deletion is done.
        var prompt = await connection.CallMethodAsync(DeleteItem(connection, item), static (message, _) =>
        {
            var reader = message.GetBodyReader();
            return reader.ReadObjectPathAsString();
        }, null).ConfigureAwait(false);
        return prompt == NoObject ? null : "the secret store asks for a prompt to delete it";
    }

    private static async Task<bool> IsServedAsync(DBusConnection connection)
    {
        var owned = await connection.CallMethodAsync(NameHasOwner(connection), static (message, _) =>
        {
            var reader = message.GetBodyReader();
            return reader.ReadBool();
        }, null).ConfigureAwait(false);
        // A store that is not running yet still counts when the bus can start it: the first call
        // sent to its name then launches it. Looking at the owner alone would report such a
        // desktop as having no store.
        return owned || (await connection.ListActivatableServicesAsync().ConfigureAwait(false)).Contains(BusName, StringComparer.Ordinal);
    }

    private static Task<string> OpenSessionAsync(DBusConnection connection) =>
        connection.CallMethodAsync(OpenSession(connection), static (message, _) =>
        {
            var reader = message.GetBodyReader();
            // The reply is a variant followed by the session path. The variant's value is not
            // used, but it must be read to bring the reader to the path.
            reader.ReadVariantValue();
            return reader.ReadObjectPathAsString();
        }, null);

    /// <summary>
    /// Runs in the callers' finally blocks, so a store failure is swallowed here; thrown, it would
    /// replace the result or the exception already on its way out.
    /// </summary>
    private static async Task CloseSessionAsync(DBusConnection connection, string session)
    {
        try
        {
            await connection.CallMethodAsync(CloseSession(connection, session)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            // The store closes the session itself when the connection goes.
        }
    }

    /// <summary>
    /// Maps each item path to its secret's value. The reply is a dictionary from path to a
    /// structure of session, parameters, value and content type, and the fields can only be read in
    /// that order.
    /// </summary>
    private static Dictionary<string, byte[]> ReadSecrets(Message message)
    {
        var reader = message.GetBodyReader();
        var secrets = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var item = reader.ReadObjectPathAsString();
            // D-Bus structures start on an 8-byte boundary, while the path before this one may end
            // anywhere; without the skip the next reads would begin in the padding.
            reader.AlignStruct();
            // Session and parameters are read only to get past them.
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            var value = reader.ReadArrayOfByte();
            // The content type is not used, but leaving it unread would make the next round start
            // in the middle of this entry.
            reader.ReadString();
            secrets[item] = value;
        }

        return secrets;
    }

    private static MessageBuffer NameHasOwner(DBusConnection connection)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // Addressed to the bus itself, not to the store, so asking does not start the store.
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s", MessageFlags.None);
            writer.WriteString(BusName);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer OpenSession(DBusConnection connection)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // In this and the other builders the signature must match the writes below it in type
            // and order; "sv" is a string, then a variant.
            writer.WriteMethodCallHeader(BusName, ServicePath, ServiceInterface, "OpenSession", "sv", MessageFlags.None);
            writer.WriteString("plain");
            writer.WriteVariantString(string.Empty);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer CloseSession(DBusConnection connection, string session)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // Sent to the session's own path. The null signature stands for a call without
            // arguments.
            writer.WriteMethodCallHeader(BusName, session, SessionInterface, "Close", null, MessageFlags.None);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer DeleteItem(DBusConnection connection, string item)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(BusName, item, ItemInterface, "Delete", null, MessageFlags.None);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer SearchItems(DBusConnection connection, IReadOnlyDictionary<string, string> attributes)
    {
        // WriteAttributes takes the writer by ref, which C# does not allow for a using variable,
        // so it is disposed in a finally block.
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(BusName, ServicePath, ServiceInterface, "SearchItems", "a{ss}", MessageFlags.None);
            WriteAttributes(ref writer, attributes);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer GetSecrets(DBusConnection connection, ObjectPath[] items, string session)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // "aoo" is an array of object paths followed by a single one: the items, then the
            // session to pass their secrets in.
            writer.WriteMethodCallHeader(BusName, ServicePath, ServiceInterface, "GetSecrets", "aoo", MessageFlags.None);
            writer.WriteArray(items);
            writer.WriteObjectPath(session);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer ReadAlias(DBusConnection connection, string alias)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(BusName, ServicePath, ServiceInterface, "ReadAlias", "s", MessageFlags.None);
            writer.WriteString(alias);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer CreateItem(DBusConnection connection, string collection, IReadOnlyDictionary<string, string> attributes,
        string label, string session, byte[] secret)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // Three arguments: a dictionary of properties, the secret's structure, and the replace
            // flag.
            writer.WriteMethodCallHeader(BusName, collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", MessageFlags.None);
            var properties = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Label");
            writer.WriteVariantString(label);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Attributes");
            // A variant is a signature followed by its value. Writing the signature by hand lets
            // WriteAttributes put the dictionary straight into the message as that value.
            writer.WriteSignature("a{ss}");
            WriteAttributes(ref writer, attributes);
            writer.WriteDictionaryEnd(properties);

            // The secret: its session, no parameters in a plain session, the value and its content type.
            writer.WriteStructureStart();
            writer.WriteObjectPath(session);
            writer.WriteArray(ReadOnlySpan<byte>.Empty);
            writer.WriteArray(secret);
            writer.WriteString(ContentType);

            // Never replace: an item with these attributes that the search did not see is left as it is.
            writer.WriteBool(false);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Shared by search and creation, so an item is stored under the same names and values it is
    /// later looked up by. The writer is passed by ref because it is a struct: writes to a copy
    /// would not move the caller's position.
    /// </summary>
    private static void WriteAttributes(ref MessageWriter writer, IReadOnlyDictionary<string, string> attributes)
    {
        // An array's byte length precedes its entries and is unknown until they are written, so
        // the start returns a marker that WriteDictionaryEnd needs to fill it in.
        var dictionary = writer.WriteDictionaryStart();
        foreach (var (name, value) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }

        writer.WriteDictionaryEnd(dictionary);
    }
}
