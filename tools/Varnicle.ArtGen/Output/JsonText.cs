using System.Text.Json;

namespace Varnicle.ArtGen.Output;

/// <summary>Indented JSON with '\n' line ends and a final newline, identical on every platform.</summary>
public static class JsonText
{
    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            body(writer);
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
