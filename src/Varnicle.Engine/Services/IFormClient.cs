namespace Varnicle.Engine.Services;

/// <summary>Posts form fields (or sends a plain GET) and hands back the reply as text. One cookie jar for the whole run.</summary>
public interface IFormClient
{
    ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    ServerRequest Get(string url);
}
