/*
 * Checks the launch parameter reply, a JSON object whose "data" field is a string that itself
 * holds JSON text. Create builds both layers and Read unwraps them into LaunchParameters.
 */
using Zeka.Formats;

namespace Zeka.Formats.Tests;

public sealed class LaunchParamsReplyTests
{
    [Fact]
    public void ACreatedReplyReadsBackAsItsParameters()
    {
        // The quotes in the address have to survive escaping in both layers. Create takes the
        // version last, whereas LaunchParameters has it first.
        string reply = LaunchParamsReply.Create("http://127.0.0.1:1/update_control.txt?a=\"b\"", "http://127.0.0.1:2", "1.0.0");

        Assert.Equal(new LaunchParameters("1.0.0", "http://127.0.0.1:1/update_control.txt?a=\"b\"", "http://127.0.0.1:2"), LaunchParamsReply.Read(reply));
    }

    [Fact]
    public void AMissingParameterReadsAsNull()
    {
        Assert.Equal(new LaunchParameters(null, "u", null), LaunchParamsReply.Read("{\"code\":200,\"data\":\"{\\\"updateUrl\\\":\\\"u\\\"}\"}"));
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1]", "JSON object")]
    [InlineData("{\"data\":{\"updateUrl\":\"u\"}}", "must be a string")]
    [InlineData("{\"data\":\"nope\"}", "data text is not JSON")]
    [InlineData("{\"data\":\"[1]\"}", "data text must be a JSON object")]
    public void AReplyOutsideTheFormIsRefusedWithTheReason(string json, string reason)
    {
        // Assert.Throws accepts exactly FormatException, so a parser exception escaping from
        // either layer would fail the test.
        FormatException error = Assert.Throws<FormatException>(() => LaunchParamsReply.Read(json));
        Assert.Contains(reason, error.Message);
    }
}
