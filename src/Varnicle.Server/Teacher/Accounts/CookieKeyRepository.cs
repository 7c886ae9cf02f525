using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// The keys that sign and encrypt the teachers' cookies and forms, kept in the database (table cookie_keys) so that
/// every server on it reads the others' cookies: a teacher signed in on one server is signed in on all, and stays
/// signed in across a restart. They are kept as they are, like the question ticket key: a cookie works only with its
/// sign-in's token, whose hash alone is in the database, so the keys do not let a reader of the database make one.
/// The key ring asks for them rarely (at its first use and about once a day), so the calls here wait for the database.
/// </summary>
public sealed class CookieKeyRepository(DatabaseConnector database, TimeProvider time) : IXmlRepository
{
    private const string ReadAll = "SELECT key_xml AS KeyXml FROM cookie_keys ORDER BY created_at, name";

    private const string Add = "INSERT INTO cookie_keys (name, key_xml, created_at) VALUES (@name, @xml, @at) ON CONFLICT (name) DO NOTHING";

    public IReadOnlyCollection<XElement> GetAllElements() => ReadAllAsync().GetAwaiter().GetResult();

    public void StoreElement(XElement element, string friendlyName)
    {
        ArgumentNullException.ThrowIfNull(element);
        var name = string.IsNullOrEmpty(friendlyName) ? Guid.NewGuid().ToString("N") : friendlyName;
        var xml = element.ToString(SaveOptions.DisableFormatting);
        database.WriteAsync(lease => lease.ExecuteAsync(Add, CancellationToken.None, ("@name", name), ("@xml", xml), ("@at", time.GetUtcNow().ToUnixTimeMilliseconds())),
            CancellationToken.None, singleCommand: true).GetAwaiter().GetResult();
    }

    private async Task<IReadOnlyCollection<XElement>> ReadAllAsync()
    {
        var lease = await database.OpenAsync(CancellationToken.None).ConfigureAwait(false);
        await using (lease.ConfigureAwait(false))
        {
            var rows = await lease.QueryAsync<KeyRow>(ReadAll, CancellationToken.None).ConfigureAwait(false);
            return [.. rows.Select(row => XElement.Parse(row.KeyXml))];
        }
    }

    private sealed class KeyRow
    {
        public string KeyXml { get; set; } = string.Empty;
    }
}
