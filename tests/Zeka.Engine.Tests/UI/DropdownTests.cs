/*
 * Checks opening a dropdown, choosing from it, dismissing it and limiting its value. MakeDropdown
 * builds one with three options in the scene, and the tests drive it with simulated clicks at
 * scene coordinates, where Y grows upwards.
 */
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class DropdownTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so scenes are not shared between
    /// them.
    /// </summary>
    private readonly UiScene m_Scene = new(1000, 1000);

    private Dropdown MakeDropdown()
    {
        RectTransform rect = m_Scene.Box("dropdown", 100, 800, 300, 50);
        m_Scene.Add<Image>(rect);
        RectTransform caption = m_Scene.Box("caption", 0, 0, 300, 50, rect);
        Text text = m_Scene.Add<Text>(caption);
        // Keeps the caption from catching clicks, so they land on the dropdown's own image below
        // it.
        text.RaycastTarget = false;
        Dropdown dropdown = m_Scene.Add<Dropdown>(rect);
        dropdown.CaptionText = text;
        dropdown.AddOptions(new List<string> { "Easy", "Normal", "Hard" });
        return dropdown;
    }

    [Fact]
    public void AClickOpensTheListAndAClickOnAnOptionChoosesItAndCloses()
    {
        Dropdown dropdown = MakeDropdown();
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // Adding options already shows the first one in the caption, before a value has been set.
        Assert.Equal("Easy", dropdown.CaptionText!.Content);

        m_Scene.Click(200, 820);
        Assert.True(dropdown.IsExpanded);

        // Rows of 40 hang from the dropdown's bottom (800): the third spans 680 to 720.
        m_Scene.Click(200, 700);
        m_Scene.Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Hard", dropdown.CaptionText.Content);
        Assert.Equal(new[] { 2 }, chosen);
        // The open list and its blocker are children of the scene root, not of the dropdown, so
        // the root is where leftovers would show.
        Assert.DoesNotContain(m_Scene.Root.Children, c => c.SceneObject.Name is "Dropdown List" or "Blocker");
    }

    [Fact]
    public void AClickBesideTheListClosesItWithoutAChoice()
    {
        Dropdown dropdown = MakeDropdown();
        m_Scene.Click(200, 820);

        // This point is clear of both the dropdown and its list, which lie between X 100 and 400.
        m_Scene.Click(800, 100);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void TheValueStaysWithinTheOptions()
    {
        Dropdown dropdown = MakeDropdown();
        // Past the end of three options, so it is limited to the last index, 2. With no options
        // left the value becomes 0, not -1.
        dropdown.Value = 9;
        Assert.Equal(2, dropdown.Value);
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText!.Content);
    }
}
