/*
 * Pins how JsonRecord.FromJson fills a class from a JSON object: public fields and properties
 * match by exact name, absent names leave the initial value, and some scalars convert between
 * their text and typed forms. The tests parse short literals into the nested classes and compare
 * members. Text that is malformed or has the wrong shape must end in a FormatException that names
 * the target type.
 */
using System.Text.Json.Serialization;
using Zeka.Engine.Net;

namespace Zeka.Engine.Tests.Net;

public sealed class JsonRecordTests
{
    public sealed class Envelope
    {
        public int code;
        public string? data;
        /// <summary>
        /// Starts as a non-null value so that a test can tell an absent name from one that was
        /// read.
        /// </summary>
        public string message = "unset";

        public string? Extra { get; set; }
    }

    public sealed class Param
    {
        public string? reviewVersion;
        public string? updateUrl;
        public string? gameServerUrl;
    }

    public sealed class Reply
    {
        /// <summary>
        /// Text here but an int in Envelope, so the same JSON name exercises conversion in both
        /// directions.
        /// </summary>
        public string? code;
        public bool ok;

        [JsonIgnore]
        public string? ignored;
    }

    [Fact]
    public void FillsFieldsAndPropertiesByExactName()
    {
        Envelope e = JsonRecord.FromJson<Envelope>("{\"code\":7,\"data\":\"d\",\"message\":\"m\",\"Extra\":\"x\"}");

        Assert.Equal(7, e.code);
        Assert.Equal("d", e.data);
        Assert.Equal("m", e.message);
        Assert.Equal("x", e.Extra);
    }

    [Fact]
    public void MissingNamesKeepDefaultsAndUnknownOrMiscasedNamesAreIgnored()
    {
        // Each miscased name carries a value that would show up in the asserts if it matched, and
        // the nested unknown value has to be skipped whole.
        Envelope e = JsonRecord.FromJson<Envelope>(
            "{\"Data\":\"wrong case\",\"CODE\":9,\"unknown\":{\"deep\":[1,2,{\"x\":null}]},\"extra\":\"lower\",\"data\":\"right\"}");

        Assert.Equal(0, e.code);
        Assert.Equal("right", e.data);
        Assert.Equal("unset", e.message);
        Assert.Null(e.Extra);
    }

    [Fact]
    public void ReadsAnEnvelopeWhoseDataIsItselfJsonText()
    {
        // The first parse removes one level of escaping, leaving data as an object's JSON text,
        // which the second parse then reads.
        const string body = "{\"code\":0,\"data\":\"{\\\"reviewVersion\\\":\\\"1.2.0\\\",\\\"updateUrl\\\":\\\"http://127.0.0.1/u\\\"}\",\"message\":\"ok\"}";

        Envelope envelope = JsonRecord.FromJson<Envelope>(body);
        Param param = JsonRecord.FromJson<Param>(envelope.data!);

        Assert.Equal("1.2.0", param.reviewVersion);
        Assert.Equal("http://127.0.0.1/u", param.updateUrl);
        Assert.Null(param.gameServerUrl);
    }

    /// <summary>
    /// A number keeps its written form, so -1.5e3 does not become -1500, and a JSON null stays
    /// null.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}", "200")]
    [InlineData("{\"code\":-1.5e3}", "-1.5e3")]
    [InlineData("{\"code\":true}", "true")]
    [InlineData("{\"code\":null}", null)]
    [InlineData("{\"code\":\"0\"}", "0")]
    public void TextMembersTakeNumbersAndBooleansAsTheirText(string json, string? expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<Reply>(json).code);
    }

    [Fact]
    public void NumbersMayBeWrittenAsText()
    {
        Assert.Equal(42, JsonRecord.FromJson<Envelope>("{\"code\":\"42\"}").code);
    }

    /// <summary>
    /// Besides broken syntax, this covers valid JSON that is not an object ([1,2], null, a string),
    /// an object given for a text member, and a word given for a boolean.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("{\"code\": }")]
    [InlineData("{\"code\":1,}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"code\":{\"nested\":1}}")]
    [InlineData("{\"ok\":\"yes\"}")]
    public void MalformedTextThrowsFormatException(string json)
    {
        FormatException ex = Assert.Throws<FormatException>(() => JsonRecord.FromJson<Reply>(json));
        Assert.StartsWith("Malformed JSON for Reply", ex.Message);
    }
}
