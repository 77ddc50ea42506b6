using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vollmire.Engine.Json;

/// <summary>
/// Parsing and printing of JSON text. Output is compact, keeps key order, writes non-ASCII text as
/// UTF-8 and floats as their shortest round-trip text. A duplicate key fails the parse.
/// </summary>
public static class JsonText
{
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    // a duplicate key is found by the tree itself (see Parse): the parser's own check seeds a randomised hash,
    // which loads the system's crypto library, some megabytes of memory, for the first text read
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowDuplicateProperties = true,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses any JSON value. Throws <see cref="JsonException"/> on bad text or a duplicate key.</summary>
    public static JsonNode? Parse(string text)
    {
        var node = JsonNode.Parse(text, NodeOptions, DocumentOptions);
        try
        {
            Unfold(node);
        }
        catch (ArgumentException e)
        {
            throw new JsonException($"A key appears twice in one object ({e.Message})", e);
        }
        return node;
    }

    /// <summary>Makes every object and array of the tree hold its members, which fails on a key met twice in one object.</summary>
    private static void Unfold(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Unfold(value);
                break;
            case JsonArray a:
                foreach (var value in a) Unfold(value);
                break;
        }
    }

    /// <summary>Parses a JSON object. Throws <see cref="JsonException"/> on bad text, a duplicate key or another kind of value.</summary>
    public static JsonObject ParseObject(string text) =>
        Parse(text) as JsonObject ?? throw new JsonException("Expected a JSON object.");

    public static JsonArray ParseArray(string text) =>
        Parse(text) as JsonArray ?? throw new JsonException("Expected a JSON array.");

    /// <summary>Parses a JSON object; false (and no exception) when the text is not one.</summary>
    public static bool TryParseObject(string? text, out JsonObject? result)
    {
        result = null;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            result = ParseObject(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Compact text of a node ("null" for none).</summary>
    public static string Print(JsonNode? node) => node is null ? "null" : node.ToJsonString(WriteOptions);

    // what Print writes with, for the same text written straight as UTF-8
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = WriteOptions.Encoder,
        MaxDepth = 64, // the depth the serialiser options allow by default
    };

    [ThreadStatic] private static ArrayBufferWriter<byte>? _printBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _printWriter;

    /// <summary>
    /// The UTF-8 bytes of <see cref="Print"/>'s text of <paramref name="node"/>, in a buffer kept for the calling
    /// thread: no text is made on the way, and the buffer is good until the next call on the thread.
    /// </summary>
    public static ReadOnlySpan<byte> PrintUtf8(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var buffer = _printBuffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var writer = _printWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);
        node.WriteTo(writer, WriteOptions);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
