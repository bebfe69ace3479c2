/*
 * Checks that loading a scene swaps the world's root objects, apart from those kept across scenes,
 * and that a failed load leaves the world as it was. Scene files are written to a temporary folder
 * that Dispose cleans up after each test, and the tests then inspect the root list both directly
 * after the load and after a step.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;
using Zeka.Engine.Tests.Platform;

namespace Zeka.Engine.Tests.Scene;

public sealed class SceneChangeTests : IDisposable
{
    private readonly World m_World = new();
    private readonly TempFolder m_Folder = new();

    public SceneChangeTests()
    {
        World.Current = m_World;
    }

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void LoadingASceneReplacesEveryRootThatIsNotKept()
    {
        var old = new SceneObject("old");
        var kept = new SceneObject("MgrRoot");
        var keptChild = new SceneObject("manager");
        keptChild.Transform.SetParent(kept.Transform, false);
        // The mark is put on the child, yet its whole root must survive, since the child can only
        // stay in place if its parent does.
        SceneObject.KeepAcrossScenes(keptChild);
        string path = Write("boot.json", """{ "objects": [ { "name": "Boot", "components": [ { "type": "Gadget" } ] }, { "name": "Main" } ] }""");

        IReadOnlyList<SceneObject>? roots = m_World.LoadScene(path);

        Assert.NotNull(roots);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Gadget gadget = roots[0].GetComponent<Gadget>()!;
        // Awake has already run when LoadScene returns, while Start needs the step below.
        Assert.Equal(1, gadget.Awakes);
        m_World.Step(0.02f);
        Assert.Equal(1, gadget.Starts);
        Assert.Equal(["MgrRoot", "Boot", "Main"], m_World.RootObjects.Select(r => r.Name));
        Assert.Same(keptChild, kept.Find("manager"));

        // The keep mark outlasts one load: MgrRoot survives again, while Boot and Main go.
        m_World.LoadScene(SceneTemplate.Parse("""{ "name": "Next" }"""));
        m_World.Step(0.02f);
        Assert.Equal(["MgrRoot", "Next"], m_World.RootObjects.Select(r => r.Name));
    }

    [Theory]
    [InlineData("broken.json", "{ \"objects\": [", "not valid JSON")]
    [InlineData("missing.json", null, "Could not find file")]
    public void ASceneFileThatCannotBeReadChangesNothing(string file, string? content, string problem)
    {
        using var log = new LogCapture();
        var current = new SceneObject("current");
        // Null content means the file is never written, so the path leads to nothing.
        string path = content is null ? m_Folder[file] : Write(file, content);

        Assert.Null(m_World.LoadScene(path));
        // The step gives any destruction still pending the chance to show before the roots are
        // checked.
        m_World.Step(0.02f);

        Assert.False(current.IsDestroyed);
        Assert.Equal([current], m_World.RootObjects);
        LogEntry error = Assert.Single(log.Errors);
        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
    }

    private string Write(string name, string json)
    {
        string path = m_Folder[name];
        File.WriteAllText(path, json);
        return path;
    }
}
