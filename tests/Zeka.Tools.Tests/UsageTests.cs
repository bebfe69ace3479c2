namespace Zeka.Tools.Tests;

public sealed class UsageTests
{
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
    public void UsageErrorsPrintTheUsageAndExitTwo(string[] args, string message)
    {
        ToolRun run = ToolRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("usage: zeka", run.Error);
        Assert.Empty(run.OutputBytes);
    }

    [Fact]
    public void AKeyOfTheWrongSizeIsNotEchoed()
    {
        ToolRun run = ToolRun.Of("decrypt", "f.lua", "--key", "my-secret-key");

        Assert.DoesNotContain("my-secret-key", run.Error);
    }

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
        Assert.Equal("", run.Error);
    }
}
