/*
 * Checks how the zeka command line answers bad usage and help requests. Each test passes arguments
 * to ToolRun.Of and reads back the exit code and the two captured streams. Usage errors must exit
 * 2 with the message on the error stream, while help must exit 0 on standard output, so a script
 * can tell them apart.
 */
namespace Zeka.Tools.Tests;

public sealed class UsageTests
{
    /// <summary>
    /// The key rows sit on both sides of the 8-byte rule: "seven77" has 7 and "ninechars" has 9,
    /// which also covers the --key=K form. The --keys row carries an 8-character value, so only the
    /// option name can be at fault.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "no command")]
    [InlineData(new[] { "frobnicate" }, "unknown command")]
    [InlineData(new[] { "encrypt", "only-one" }, "missing arguments")]
    [InlineData(new[] { "encrypt", "a", "b", "c" }, "unexpected argument")]
    [InlineData(new[] { "decrypt" }, "missing arguments")]
    [InlineData(new[] { "decrypt", "f.lua", "--key" }, "--key needs a value")]
    [InlineData(new[] { "decrypt", "f.lua", "--key", "a", "--key", "b" }, "given twice")]
    [InlineData(new[] { "decrypt", "f.lua", "--keys", "12345678" }, "unknown option --keys")]
    [InlineData(new[] { "decrypt", "f.lua", "--key", "seven77" }, "8 bytes")]
    [InlineData(new[] { "encrypt", "a", "b", "--key=ninechars" }, "8 bytes")]
    [InlineData(new[] { "pack", "game" }, "missing arguments")]
    [InlineData(new[] { "pack", "game", "out", "--base-url", "http://127.0.0.1" }, "unknown option --base-url")]
    [InlineData(new[] { "release", "game", "1.0.0.1" }, "missing arguments")]
    [InlineData(new[] { "serve" }, "missing arguments")]
    [InlineData(new[] { "serve", "a", "b" }, "unexpected argument")]
    public void UsageErrorsPrintTheUsageAndExitTwo(string[] args, string message)
    {
        ToolRun run = ToolRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("usage: zeka", run.Error);
        // Raw bytes are checked, so even a stray newline on standard output fails the test.
        Assert.Empty(run.OutputBytes);
    }

    [Fact]
    public void AKeyOfTheWrongSizeIsNotEchoed()
    {
        // This key has 13 characters, so it takes the wrong-size path.
        ToolRun run = ToolRun.Of("decrypt", "f.lua", "--key", "my-secret-key");

        Assert.DoesNotContain("my-secret-key", run.Error);
    }

    /// <summary>
    /// "decrypt --help" lacks its FILE, so help must win over the missing-arguments error.
    /// </summary>
    [Theory]
    [InlineData("help")]
    [InlineData("--help")]
    [InlineData("decrypt", "--help")]
    public void HelpGoesToStandardOutput(params string[] args)
    {
        ToolRun run = ToolRun.Of(args);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("encrypt SRC_DIR OUT_DIR [--key K]", run.Output);
        Assert.Contains("decrypt FILE [--key K]", run.Output);
        Assert.Contains("pack GAME_DIR OUT_DIR [--key K]", run.Output);
        Assert.Contains("release GAME_DIR VERSION OUT_DIR --base-url URL [--store-url URL] [--forced] [--key K]", run.Output);
        Assert.Contains("serve DIR [--port P] [--params FILE]", run.Output);
        Assert.Equal("", run.Error);
    }
}
