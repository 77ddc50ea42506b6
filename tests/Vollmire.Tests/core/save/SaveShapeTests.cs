/*
 * Holds SaveShape to its contract: a shape declares the keys of a save file with their kinds and
 * ranges, and Check either returns quietly or throws a JsonReadException that names the key at
 * fault. Each row of the case table is parsed with JsonText.ParseObject and checked against one
 * shared shape. A separate test holds InfInt to its digit limit when a number is read directly,
 * without a shape in front of it.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;

namespace Vollmire.Tests.Core;

public class SaveShapeTests
{
    /// <summary>
    /// Keys are required unless marked optional. The number after an Int key is its lowest value,
    /// so level 0 fails while fuel -40 passes, and 'n', declared without one, still refuses -1.
    /// </summary>
    private static readonly SaveShape Shape = new SaveShape()
        .Big("gold").Big("debt", negative: true, optional: true)
        .Int("level", 1).Int("fuel", -SaveShape.MaxCount, optional: true)
        .Bool("on").Text("name", optional: true).Time("at", optional: true).Number("factor", 0, 10, optional: true)
        .Array("items", new SaveShape().Text("id"), optional: true)
        .Object("inner", new SaveShape().Int("n"), optional: true);

    /// <summary>
    /// The closing brace is left off so that a row can append its own keys before closing the
    /// object.
    /// </summary>
    private const string Good = """{"gold":{"value":"12","modulo":5},"level":3,"on":true""";

    /// <summary>The file's text (after the good keys) and the words the error must contain, or null when it reads.</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { Good + "}", null },
        { Good + ""","fuel":-40,"debt":{"value":"-3","modulo":-50},"name":null,"extra":[1]}""", null },
        { Good + ""","items":[{"id":"a"}],"inner":{"n":2},"factor":2.5,"at":1798000000000}""", null },
        { "{}", "Missing key 'gold'" },
        { """{"gold":{"value":"12"},"on":true}""", "Missing key 'level'" },
        { """{"gold":{"value":"12"},"level":null,"on":true}""", "Missing key 'level'" },
        { """{"gold":5,"level":3,"on":true}""", "gold" },
        { """{"gold":{"value":"-12"},"level":3,"on":true}""", "negative" },
        { """{"gold":{"value":"12","modulo":250},"level":3,"on":true}""", "gold.modulo" },
        { """{"gold":{"value":"1e5"},"level":3,"on":true}""", "not a whole number" },
        { "{\"gold\":{\"value\":\"1" + new string('0', 1000) + "\"},\"level\":3,\"on\":true}", "at most 1000 digits" },
        { """{"gold":{"value":"12"},"level":0,"on":true}""", "'level' is 0" },
        { """{"gold":{"value":"12"},"level":2147483647,"on":true}""", "'level' is 2147483647" },
        { """{"gold":{"value":"12"},"level":1.5,"on":true}""", "level" },
        { """{"gold":{"value":"12"},"level":"3","on":true}""", "level" },
        { """{"gold":{"value":"12"},"level":3,"on":"yes"}""", "on" },
        { Good + ""","name":5}""", "name" },
        { Good + ""","factor":11}""", "factor" },
        { Good + ""","at":9223372036854775807}""", "at" },
        { Good + ""","items":[{"id":"a"},5]}""", "items[1]" },
        { Good + ""","items":[{"id":"a"},{}]}""", "items[1].id" },
        { Good + ""","inner":{"n":-1}}""", "inner.n" },
        { Good + ""","inner":[]}""", "inner" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileReadsOnlyWithEveryRequiredKeyOfItsKindAndInRange(string text, string? error)
    {
        var json = JsonText.ParseObject(text);
        // A null error means the text must pass, and Check returning without an exception is the
        // whole proof.
        if (error is null)
        {
            Shape.Check(json);
            return;
        }
        var e = Assert.Throws<JsonReadException>(() => Shape.Check(json));
        // Only a part of the message is compared, so a row can fix the path, such as items[1].id
        // for the second element's missing id, and leave the rest of the wording free.
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void ANumberOfAMillionDigitsIsRefusedWhereverItIsRead()
    {
        var huge = new JsonObject { ["value"] = "7" + new string('0', 1_000_000), ["modulo"] = 0 };
        Assert.Throws<FormatException>(() => new InfInt(huge));
        // One digit over the limit is refused and exactly the limit is accepted and printed back
        // in full, so MaxDigits itself is still allowed.
        Assert.Throws<FormatException>(() => new InfInt(new string('9', InfInt.MaxDigits + 1)));
        Assert.Equal(InfInt.MaxDigits, new InfInt(new string('9', InfInt.MaxDigits)).ToFullString().Length);
    }
}
