/*
 * Keeps one secret key in the desktop keyring by calling the Secret Service over D-Bus. Load and
 * Store block their caller while Run opens a fresh connection, performs their calls on it and
 * turns the expected failures into KeyVaultException. Both open a session first, since a secret is
 * read or written under a session path. Load then searches by attributes, unlocks if it must and
 * fetches the secret; Store finds the default collection and creates the item there. The
 * attributes are the link between the two: an item is found again only by the same pairs it was
 * stored with.
 */
using Tmds.DBus.Protocol;

namespace GermGuard.Game.Storage;

/// <summary>
/// The key in the desktop's keyring through the freedesktop Secret Service on the session bus
/// (the keyring daemon of GNOME, KDE and others), one item per data folder. The secret travels
/// in the "plain" session: the session bus is the user's own local socket.
/// </summary>
internal sealed class SecretServiceKeyVault(string busAddress, string folder) : IKeyVault
{
    private const string Service = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    /// <summary>
    /// Applied twice in Run, to connecting and then to the whole work, so a caller can block for
    /// about 10 seconds in all.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    // What names the item: the game, and the data folder it opens the token of.
    private readonly Dictionary<string, string> _attributes = new(StringComparer.Ordinal)
    {
        ["application"] = "germguard",
        ["data-folder"] = Path.GetFullPath(folder),
    };

    public string Name => "the desktop keyring (Secret Service)";

    /// <summary>
    /// Null means that no item matches; a keyring that can't be reached or stays locked throws
    /// instead, so a caller can tell "no key yet" from "key not readable now".
    /// </summary>
    public byte[]? Load() => Run(async bus =>
    {
        var session = await OpenSession(bus);
        var (unlocked, locked) = await SearchItems(bus);
        // Locked matches matter only when no unlocked one exists. With none unlocked and one
        // locked, Unlock is tried, and an empty answer from it ends in the exception, not in null.
        if (unlocked.Length == 0 && locked.Length > 0)
        {
            unlocked = await Unlock(bus, locked);
            if (unlocked.Length == 0) throw new KeyVaultException("the keyring is locked");
        }
        if (unlocked.Length == 0) return null;
        return await GetSecret(bus, unlocked[0], session);
    });

    public void Store(byte[] key) => Run<object?>(async bus =>
    {
        var session = await OpenSession(bus);
        var collection = await DefaultCollection(bus);
        var prompt = await bus.CallMethodAsync(CreateItem(bus, collection, session, key), static (m, _) =>
        {
            // The reply holds two paths, the new item and a prompt, and must be read in that order
            // to reach the second.
            var r = m.GetBodyReader();
            r.ReadObjectPath();
            return r.ReadObjectPathAsString();
        }, null);
        // "/" is how the service says that no prompt is needed. Any other path means the item
        // waits on a dialog, which is not shown here, so the key counts as not stored.
        if (prompt != "/") throw new KeyVaultException("the keyring is locked");
        return null;
    });

    private MessageBuffer CreateItem(DBusConnection bus, string collection, string session, byte[] key)
    {
        // Disposed by hand in the finally, because C# does not let a using variable be passed by
        // ref, as WriteAttributes needs.
        var writer = bus.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(Service, collection, "org.freedesktop.Secret.Collection", "CreateItem", "a{sv}(oayays)b", MessageFlags.None);
            var properties = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Label");
            // The label is for people looking through their keyring; searches go by the
            // attributes.
            writer.WriteVariantString($"GermGuard token key ({_attributes["data-folder"]})");
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Attributes");
            // The property's value is a variant, so its own signature has to come before the
            // dictionary itself.
            writer.WriteSignature("a{ss}");
            WriteAttributes(ref writer);
            writer.WriteDictionaryEnd(properties);
            // The secret's four fields, "(oayays)" in the header: session, parameters, value and
            // content type. Their order must match that signature.
            writer.WriteStructureStart();
            writer.WriteObjectPath(session);
            writer.WriteArray(Array.Empty<byte>());
            writer.WriteArray(key);
            writer.WriteString("application/octet-stream");
            // Replace the item of this folder, if one is there.
            writer.WriteBool(true);
            return writer.CreateMessage();
        }
        finally { writer.Dispose(); }
    }

    private T Run<T>(Func<DBusConnection, Task<T>> work)
    {
        try
        {
            // Task.Run keeps the awaits off the caller's synchronization context, which the
            // blocking GetResult could otherwise deadlock. GetResult also rethrows the original
            // exception, not an AggregateException, so the catches below can match it.
            return Task.Run(async () =>
            {
                using var bus = new DBusConnection(busAddress);
                await bus.ConnectAsync().AsTask().WaitAsync(Timeout);
                return await work(bus).WaitAsync(Timeout);
            }).GetAwaiter().GetResult();
        }
        catch (KeyVaultException) { throw; }
        catch (DBusErrorReplyException e) { throw new KeyVaultException(e.ErrorName == "org.freedesktop.DBus.Error.ServiceUnknown" ? "no keyring on the session bus" : e.Message, e); }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or ArgumentException)
        {
            throw new KeyVaultException(e.Message, e);
        }
    }

    private static Task<string> OpenSession(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ServicePath, ServiceInterface, "OpenSession", "sv", MessageFlags.None);
        writer.WriteString("plain");
        writer.WriteVariantString("");
        return bus.CallMethodAsync(writer.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // Read only to move past the variant that precedes the session path.
            r.ReadVariantValue();
            return r.ReadObjectPathAsString();
        }, null);
    }

    private Task<(string[] Unlocked, string[] Locked)> SearchItems(DBusConnection bus)
    {
        var writer = bus.GetMessageWriter();
        MessageBuffer message;
        try
        {
            writer.WriteMethodCallHeader(Service, ServicePath, ServiceInterface, "SearchItems", "a{ss}", MessageFlags.None);
            WriteAttributes(ref writer);
            message = writer.CreateMessage();
        }
        finally { writer.Dispose(); }
        return bus.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The two arrays have the same type, so only their order in the reply tells unlocked
            // from locked.
            var unlocked = r.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            var locked = r.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            return (unlocked, locked);
        }, null);
    }

    /// <summary>Unlocks what needs no prompt (a keyring unlocked at login); nothing when a prompt would be needed.</summary>
    private static Task<string[]> Unlock(DBusConnection bus, string[] items)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ServicePath, ServiceInterface, "Unlock", "ao", MessageFlags.None);
        writer.WriteArray(items.Select(i => new ObjectPath(i)).ToArray());
        return bus.CallMethodAsync(writer.CreateMessage(), static (m, _) =>
            m.GetBodyReader().ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray(), null);
    }

    private static Task<byte[]> GetSecret(DBusConnection bus, string item, string session)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, item, "org.freedesktop.Secret.Item", "GetSecret", "o", MessageFlags.None);
        writer.WriteObjectPath(session);
        return bus.CallMethodAsync(writer.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            r.AlignStruct();
            r.ReadObjectPath();
            r.ReadArrayOfByte();
            // The second byte array is the secret's value; the session path and the parameters
            // before it are skipped by reading them.
            return r.ReadArrayOfByte();
        }, null);
    }

    /// <summary>The collection new secrets go to ("default", the login keyring on most desktops).</summary>
    private static async Task<string> DefaultCollection(DBusConnection bus)
    {
        var path = await bus.CallMethodAsync(ReadAlias(bus), static (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null);
        // The service answers "/" when the alias points to no collection.
        if (path == "/") throw new KeyVaultException("the keyring has no default collection");
        return path;
    }

    private static MessageBuffer ReadAlias(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ServicePath, ServiceInterface, "ReadAlias", "s", MessageFlags.None);
        writer.WriteString("default");
        return writer.CreateMessage();
    }

    /// <summary>
    /// Shared by the search and the creation, so both send the same pairs. The writer comes by ref
    /// so that what is written here advances the caller's own writer.
    /// </summary>
    private void WriteAttributes(ref MessageWriter writer)
    {
        var dict = writer.WriteDictionaryStart();
        foreach (var (name, value) in _attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }
        writer.WriteDictionaryEnd(dict);
    }
}
