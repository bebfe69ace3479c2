using System.Reflection;
using Zeka.Deploy.Packaging;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Tests;

public sealed class ToolDependencyTests
{
    // Encrypting, hashing and listing need the formats alone, not the host and its Lua.
    [Theory]
    [InlineData("Zeka.Host")]
    [InlineData("Zeka.Scripting")]
    [InlineData("Zeka.Engine")]
    [InlineData("KeraLua")]
    public void TheToolsAndThePackagerDoNotLoadTheHost(string assembly)
    {
        foreach (Assembly tool in new[] { typeof(ZekaCli).Assembly, typeof(GamePackager).Assembly })
        {
            Assert.DoesNotContain(assembly, tool.GetReferencedAssemblies().Select(a => a.Name));
        }
    }
}
