using Tmds.DBus.Protocol;

namespace Varnicle.Engine.Services.Credentials;

/// <summary>
/// Secrets in the desktop's Secret Service (GNOME Keyring, KWallet, KeePassXC) over the session
/// D-Bus, as items of the default collection tagged with the application's name and the key.
/// The game asks for secrets on its frame thread, which must never wait on the bus: the store reads
/// its items once when it opens, answers from that copy, and sends every change to the service in
/// order in the background (<see cref="FlushAsync"/> waits for them, e.g. before the game exits).
/// </summary>
public sealed class SecretServiceCredentialStore : ICredentialStore, IAsyncDisposable
{
    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string ApplicationAttribute = "application";
    private const string KeyAttribute = "key";

    private readonly DBusConnection connection;
    private readonly string application;
    private readonly ObjectPath session;
    private readonly ObjectPath collection;
    private readonly IDebugLog log;
    private readonly TimeSpan timeout;
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    private Task writes = Task.CompletedTask;

    private SecretServiceCredentialStore(DBusConnection connection, string application, ObjectPath session, ObjectPath collection, IDebugLog log, TimeSpan timeout)
    {
        this.connection = connection;
        this.application = application;
        this.session = session;
        this.collection = collection;
        this.log = log;
        this.timeout = timeout;
    }

    /// <summary>The collection the secrets live in, for the start-up log line.</summary>
    public string Description => $"the desktop's Secret Service (collection {collection})";

    /// <summary>
    /// Connects to the Secret Service of the session bus and reads this application's secrets; null
    /// (with the reason in <paramref name="whyNot"/>) when there is no session bus, no service, no
    /// unlocked default collection, or it does not answer within <paramref name="timeout"/>.
    /// </summary>
    /// <param name="busAddress">The bus to use; null means the session bus of this login.</param>
    public static Task<(SecretServiceCredentialStore? Store, string WhyNot)> TryOpenAsync(string application, IDebugLog log, TimeSpan timeout, string? busAddress = null)
    {
        // The caller carries on in the thread pool, never on the thread that reads the bus: a game
        // loop that went on running there would leave every later reply unread.
        var opened = new TaskCompletionSource<(SecretServiceCredentialStore?, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task RelayAsync() => opened.SetResult(await OpenAsync(application, log, timeout, busAddress).ConfigureAwait(false));
        _ = RelayAsync();
        return opened.Task;
    }

    private static async Task<(SecretServiceCredentialStore? Store, string WhyNot)> OpenAsync(string application, IDebugLog log, TimeSpan timeout, string? busAddress)
    {
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            return (null, "there is no D-Bus session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(timeout).ConfigureAwait(false);
            var session = await OpenSessionAsync(connection).WaitAsync(timeout).ConfigureAwait(false);
            var collection = await ReadDefaultCollectionAsync(connection).WaitAsync(timeout).ConfigureAwait(false);
            if (collection.ToString() == "/")
            {
                connection.Dispose();
                return (null, "the Secret Service has no default collection");
            }

            // A locked keyring would ask the player to unlock it, which the game does not do.
            if (await IsLockedAsync(connection, collection).WaitAsync(timeout).ConfigureAwait(false))
            {
                connection.Dispose();
                return (null, "the desktop's default keyring is locked");
            }

            var store = new SecretServiceCredentialStore(connection, application, session, collection, log, timeout);
            string? refusal = await store.LoadAsync().WaitAsync(timeout).ConfigureAwait(false);
            if (refusal is not null)
            {
                connection.Dispose();
                return (null, refusal);
            }

            return (store, "");
        }
#pragma warning disable CA1031 // Any failure on the bus means this store is not available; the caller picks another.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            connection.Dispose();
            return (null, ex is TimeoutException ? $"the Secret Service did not answer within {timeout.TotalSeconds:0} s" : $"the Secret Service cannot be used: {ex.Message}");
        }
    }

    public string? Get(string key) => secrets.GetValueOrDefault(key);

    public void Set(string key, string secret)
    {
        if (secrets.TryGetValue(key, out var old) && old == secret)
        {
            return;
        }

        secrets[key] = secret;
        Enqueue($"storing '{key}'", () => CreateItemAsync(key, secret));
    }

    public void Delete(string key)
    {
        secrets.Remove(key);
        Enqueue($"deleting '{key}'", () => DeleteItemsAsync(key));
    }

    /// <summary>Waits until every change made so far has reached the service (or failed, logged).</summary>
    public Task FlushAsync() => writes;

    public async ValueTask DisposeAsync()
    {
        await FlushAsync().ConfigureAwait(false);
        connection.Dispose();
    }

    private void Enqueue(string what, Func<Task> change)
    {
        writes = Chain(writes, what, change);
    }

    private async Task Chain(Task before, string what, Func<Task> change)
    {
        await before.ConfigureAwait(false);
        try
        {
            await change().WaitAsync(timeout).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A failed change is logged; the game goes on with what it has.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            log.Warn($"The Secret Service failed while {what}: {ex.Message}");
        }
    }

    /// <summary>Reads every unlocked item of this application; the reason when they are locked.</summary>
    private async Task<string?> LoadAsync()
    {
        var (unlocked, locked) = await SearchAsync(null).ConfigureAwait(false);
        if (unlocked.Length == 0 && locked.Length > 0)
        {
            return "the remembered login's keyring is locked";
        }

        foreach (var item in unlocked)
        {
            string? key = await ReadKeyAttributeAsync(item).ConfigureAwait(false);
            if (key is null)
            {
                continue;
            }

            secrets[key] = await GetSecretAsync(item).ConfigureAwait(false);
        }

        return null;
    }

    private static Task<ObjectPath> OpenSessionAsync(DBusConnection connection)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, member: "OpenSession", signature: "sv");

        // The bus is the user's own; "plain" is the transfer every Secret Service offers.
        writer.WriteString("plain");
        writer.WriteVariantString("");
        return connection.CallMethodAsync(Finish(ref writer), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadVariantValue();
            return reader.ReadObjectPath();
        });
    }

    private static Task<ObjectPath> ReadDefaultCollectionAsync(DBusConnection connection)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, member: "ReadAlias", signature: "s");
        writer.WriteString("default");
        return connection.CallMethodAsync(Finish(ref writer), static (Message m, object? _) => m.GetBodyReader().ReadObjectPath());
    }

    private static Task<bool> IsLockedAsync(DBusConnection connection, ObjectPath collection)
    {
        return connection.CallMethodAsync(GetProperty(connection, collection, CollectionInterface, "Locked"), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadSignature("b");
            return reader.ReadBool();
        });
    }

    private Task<(ObjectPath[] Unlocked, ObjectPath[] Locked)> SearchAsync(string? key)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, member: "SearchItems", signature: "a{ss}");
        WriteAttributes(ref writer, key);
        return connection.CallMethodAsync(Finish(ref writer), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadArrayOfObjectPath(), reader.ReadArrayOfObjectPath());
        });
    }

    private Task<string?> ReadKeyAttributeAsync(ObjectPath item)
    {
        return connection.CallMethodAsync(GetProperty(connection, item, ItemInterface, "Attributes"), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadSignature("a{ss}");
            string? key = null;
            var end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                string name = reader.ReadString();
                string value = reader.ReadString();
                if (name == KeyAttribute)
                {
                    key = value;
                }
            }

            return key;
        });
    }

    private Task<string> GetSecretAsync(ObjectPath item)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: item, @interface: ItemInterface, member: "GetSecret", signature: "o");
        writer.WriteObjectPath(session);
        return connection.CallMethodAsync(Finish(ref writer), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            byte[] value = reader.ReadArrayOfByte();
            reader.ReadString();
            return System.Text.Encoding.UTF8.GetString(value);
        });
    }

    private async Task CreateItemAsync(string key, string secret)
    {
        string prompt = await connection.CallMethodAsync(CreateItemMessage(key, secret), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadObjectPath();
            return reader.ReadObjectPath().ToString();
        }).ConfigureAwait(false);
        RefuseIfPrompted(prompt, "storing");
    }

    private MessageBuffer CreateItemMessage(string key, string secret)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: collection, @interface: CollectionInterface, member: "CreateItem", signature: "a{sv}(oayays)b");
        var properties = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(ItemInterface + ".Label");
        writer.WriteVariantString($"{application} remembered login");
        writer.WriteDictionaryEntryStart();
        writer.WriteString(ItemInterface + ".Attributes");
        writer.WriteSignature("a{ss}");
        WriteAttributes(ref writer, key);
        writer.WriteDictionaryEnd(properties);

        writer.WriteStructureStart();
        writer.WriteObjectPath(session);
        writer.WriteArray(Array.Empty<byte>());
        writer.WriteArray(System.Text.Encoding.UTF8.GetBytes(secret));
        writer.WriteString("text/plain; charset=utf8");

        // Replace: a second login overwrites the item of the first instead of adding another.
        writer.WriteBool(true);
        return Finish(ref writer);
    }

    private async Task DeleteItemsAsync(string key)
    {
        var (unlocked, _) = await SearchAsync(key).ConfigureAwait(false);
        foreach (var item in unlocked)
        {
            string prompt = await connection.CallMethodAsync(Call(item, ItemInterface, "Delete"), static (Message m, object? _) => m.GetBodyReader().ReadObjectPath().ToString()).ConfigureAwait(false);
            RefuseIfPrompted(prompt, "deleting");
        }
    }

    /// <summary>The finished message; the writer's buffers go back to the connection.</summary>
    private static MessageBuffer Finish(ref MessageWriter writer)
    {
        try
        {
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>A call that reads one property of an object.</summary>
    private static MessageBuffer GetProperty(DBusConnection connection, ObjectPath path, string @interface, string property)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: path, @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        writer.WriteString(@interface);
        writer.WriteString(property);
        return Finish(ref writer);
    }

    private MessageBuffer Call(ObjectPath path, string @interface, string member)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: path, @interface: @interface, member: member);
        return Finish(ref writer);
    }

    private void WriteAttributes(ref MessageWriter writer, string? key)
    {
        var attributes = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(ApplicationAttribute);
        writer.WriteString(application);
        if (key is not null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(KeyAttribute);
            writer.WriteString(key);
        }

        writer.WriteDictionaryEnd(attributes);
    }

    /// <summary>The game shows no keyring dialogs: a change that needs one is reported, not waited for.</summary>
    private void RefuseIfPrompted(string prompt, string what)
    {
        if (prompt != "/")
        {
            log.Warn($"The Secret Service asked for a confirmation while {what} the remembered login; it was not given.");
        }
    }
}
