/*
 * Pins down the JSON helpers that read and print objects. Reads are lenient about what is absent
 * and strict about what is malformed: a missing key or a null gives the default, while a number
 * that does not fit throws. The Require reads throw on a missing key, parsing refuses duplicate
 * keys, and printing must give text that parses back to the same output.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vollmire.Engine.Json;

namespace Vollmire.Engine.Tests.Json;

public class JsonTests
{
    private enum Kind { None, Tank, Sniper }

    [Fact]
    public void MissingKeysReadAsTheirDefaults()
    {
        var o = JsonText.ParseObject("""{"other":1,"n":null}""");
        Assert.Equal(0, o.GetInt("count"));
        Assert.Equal(0L, o.GetLong("time"));
        Assert.Equal(0f, o.GetFloat("speed"));
        Assert.False(o.GetBool("done"));
        Assert.Null(o.GetString("name"));
        // An explicit null reads like a missing key.
        Assert.Equal(0, o.GetInt("n"));
        Assert.Equal(Kind.None, o.GetEnum("kind", Kind.None));
        Assert.Null(o.GetObject("child"));
        Assert.Equal(5, o.GetInt("count", 5));
    }

    [Fact]
    public void TypedReadsOfPresentValues()
    {
        var o = JsonText.ParseObject("""{"i":-3,"l":1767225600000,"f":1.05,"wf":2,"b":true,"s":"тыс.","e":"sNiPeR","en":1,"eb":"Nope","child":{"x":{"y":4}}}""");
        Assert.Equal(-3, o.GetInt("i"));
        Assert.Equal(1767225600000L, o.GetLong("l"));
        Assert.Equal(1.05f, o.GetFloat("f"));
        Assert.Equal(2f, o.GetFloat("wf"));
        Assert.True(o.GetBool("b"));
        Assert.Equal("тыс.", o.GetString("s"));
        // Enum names match without regard to case.
        Assert.Equal(Kind.Sniper, o.GetEnum("e", Kind.None));
        Assert.Equal(Kind.Tank, o.GetEnum("en", Kind.None)); // a number is accepted too
        Assert.Equal(Kind.Tank, o.GetEnum("eb", Kind.Tank)); // unknown name: the default
        Assert.Equal(4, o.At("child", "x", "y")!.GetValue<int>());
        Assert.Null(o.At("child", "nope", "y"));
    }

    /// <summary>
    /// A value that is present but unfit must not fall back to the default, or damaged data would
    /// pass for a zero. 3000000000 lies above the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"v":1.5}""")] // fractional
    [InlineData("""{"v":3000000000}""")] // out of int range
    [InlineData("""{"v":"12"}""")] // wrong kind
    [InlineData("""{"v":true}""")]
    public void BadIntegersAreFormatErrors(string text)
    {
        var o = JsonText.ParseObject(text);
        Assert.Throws<JsonReadException>(() => o.GetInt("v"));
    }

    [Fact]
    public void RequiredReadStopsAtTheMissingKeyKeepingEarlierValues()
    {
        var o = JsonText.ParseObject("""{"a":1,"c":3}""");
        int a = 0, b = 0, c = 0;
        var e = Assert.ThrowsAny<FormatException>(() =>
        {
            // The assignments run in order, so a keeps its 1, the read of b throws, and c stays 0
            // although its key is present.
            a = o.RequireInt("a");
            b = o.RequireInt("b");
            c = o.RequireInt("c");
        });
        Assert.Contains("'b'", e.Message);
        Assert.Equal((1, 0, 0), (a, b, c));
    }

    [Theory]
    [InlineData("""{"a":1,"a":2}""")]
    [InlineData("""{"x":{"a":1,"a":2}}""")]
    [InlineData("""{"x":[{"b":0},{"a":1,"a":2}]}""")] // deep in an array
    [InlineData("""{"a":1,"\u0061":2}""")] // the same key written another way
    [InlineData("""{"a":1""")]
    [InlineData("")]
    [InlineData("[1]")]
    public void BrokenTextFailsToParse(string text)
    {
        // ThrowsAny also accepts subclasses of JsonException, while Throws would demand the exact
        // type. The Try form has to return false for the same texts.
        Assert.ThrowsAny<JsonException>(() => JsonText.ParseObject(text));
        Assert.False(JsonText.TryParseObject(text, out _));
    }

    [Fact]
    public void PrintIsCompactKeepsKeyOrderIntegersAndShortestFloats()
    {
        var o = new JsonObject
        {
            ["zeta"] = 1,
            ["alpha"] = 1767225600123L,
            ["f"] = 1.05f,
            ["d"] = 0.1 + 0.2,
            ["text"] = "млн \"q\"",
            ["list"] = new JsonArray(3, 2, 1),
        };
        o.SetEnum("kind", Kind.Tank);
        var text = JsonText.Print(o);
        // The float prints as 1.05 and not as the longer 1.0499999523162842 it would become as a
        // double. The double sum keeps all the digits it needs, and Cyrillic letters stay
        // unescaped.
        Assert.Equal("""{"zeta":1,"alpha":1767225600123,"f":1.05,"d":0.30000000000000004,"text":"млн \"q\"","list":[3,2,1],"kind":"Tank"}""", text);

        var back = JsonText.ParseObject(text);
        Assert.Equal(text, JsonText.Print(back));
        Assert.Equal(1767225600123L, back.GetLong("alpha"));
        Assert.Equal(Kind.Tank, back.GetEnum("kind", Kind.None));
    }
}
