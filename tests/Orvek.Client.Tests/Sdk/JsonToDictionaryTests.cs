/*
 * Pins down how a JSON object text becomes a dictionary of texts: member order, the text form of
 * each kind of value, and which inputs give null, an empty dictionary or an error. One channel
 * serves all the tests, since the conversion is called without any set-up.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvek.Client.Tests.Sdk;

public class JsonToDictionaryTests
{
    private static readonly SdkChannelBase Channel = new();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_gives_null(string? text) => Assert.Null(Channel.JsonToDictionary(text));

    [Fact]
    public void The_json_literal_null_gives_an_empty_dictionary() => Assert.Empty(Channel.JsonToDictionary("null")!);

    [Fact]
    public void Members_become_texts_in_document_order_whatever_the_locale()
    {
        // The culture is set on the running thread, so it is put back in the finally block;
        // otherwise later tests on that thread would inherit it.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var result = Channel.JsonToDictionary(
                """{"s":"文本","i":3,"neg":-12,"d":12.50,"t":true,"f":false,"o":{"a":1},"a":[1],"n":null}""")!;

            Assert.Equal(["s", "i", "neg", "d", "t", "f", "o", "a", "n"], result.Keys);
            Assert.Equal("文本", result["s"]);
            Assert.Equal("3", result["i"]);
            Assert.Equal("-12", result["neg"]);
            // German formatting would give 12,5, and the raw JSON text would give 12.50, so this
            // value shows both culture-free output and a parsed number.
            Assert.Equal("12.5", result["d"]);
            Assert.Equal("True", result["t"]);
            Assert.Equal("False", result["f"]);
            // Objects and arrays collapse to one same placeholder text that reveals nothing of
            // their contents.
            Assert.Equal(result["o"], result["a"]);
            Assert.DoesNotContain("1", result["o"]);
            Assert.True(result.ContainsKey("n"));
            Assert.Null(result["n"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    public void Malformed_text_raises_an_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => Channel.JsonToDictionary(text));

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    public void A_value_other_than_an_object_raises_an_error(string text) =>
        Assert.Throws<FormatException>(() => Channel.JsonToDictionary(text));
}
