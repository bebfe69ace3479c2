/*
 * Tests CUIButton in a small UI world by feeding it mouse, finger and key input and stepping
 * frames. The constructor builds one button named Play, and listeners append a word to m_Calls, so
 * comparing that list checks which events fired, how often and in what order. Most input goes to
 * the point (300, 150) on the button, while (800, 800) serves as a finger elsewhere. Press
 * feedback is read from the scale of the button or its target object.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.Events;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.UI;

public sealed class CUIButtonTests : IDisposable
{
    private readonly UiWorld m_Ui = new();
    private readonly List<string> m_Calls = new();
    private readonly CUIButton m_Button;

    public CUIButtonTests()
    {
        RectTransform rect = m_Ui.Box("Play", 100, 100, 200, 100);
        // A rest scale other than 1 shows that pressing multiplies it: 2 becomes 2.2 and the depth
        // of 1 becomes 1.1, where a fixed pressed size would not fit both.
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        rect.SceneObject.AddComponent<Image>();
        m_Button = rect.SceneObject.AddComponent<CUIButton>();
        // The press scaling runs only with this transition; with ColorTint the scale stays as it
        // is.
        m_Button.Transition = SelectableTransition.Animation;
        // Lets the new button go through a frame before a test sends input.
        m_Ui.Step();
    }

    public void Dispose() => m_Ui.Dispose();

    private int Count(string name) => m_Calls.Count(c => c == name);

    /// <summary>
    /// The false arguments leave multi-touch off. The double click listener is optional because its
    /// mere presence delays the single click.
    /// </summary>
    private void ListenToAll(bool doubleClick = false)
    {
        m_Button.AddClick(() => m_Calls.Add("click"), false);
        m_Button.AddLongPress(() => m_Calls.Add("long"), false);
        if (doubleClick)
        {
            m_Button.AddDoubleClick(() => m_Calls.Add("double"), false);
        }
    }

    [Fact]
    public void HoldingFiresTheLongPressOnceAtSixTenthsAndSwallowsTheClick()
    {
        ListenToAll();
        m_Ui.Mouse(300, 150, true);
        // These 34 frames stop just short of the 0.6 s threshold, and the seven after them cross
        // it.
        m_Ui.Step(34);
        Assert.Empty(m_Calls);

        m_Ui.Step(7); // 0.7 s held
        Assert.Equal(new[] { "long" }, m_Calls);

        m_Ui.Mouse(300, 150, false);
        // Waits on after the release so that a click delivered late would be caught too.
        m_Ui.Step(30);
        Assert.Equal(new[] { "long" }, m_Calls);

        // The next short press is an ordinary click again.
        m_Ui.Click(300, 150);
        Assert.Equal(new[] { "long", "click" }, m_Calls);
    }

    [Fact]
    public void WithoutADoubleClickListenerTheClickComesAtOnce()
    {
        ListenToAll();
        m_Ui.Click(300, 150);
        Assert.Equal(new[] { "click" }, m_Calls);
    }

    [Fact]
    public void ADoubleClickListenerHoldsTheSingleClickBackForItsWindow()
    {
        ListenToAll(doubleClick: true);

        // The very first click of the button opens the window like any other.
        m_Ui.Click(300, 150);
        m_Ui.Step(14); // 0.25 s after the click
        Assert.Empty(m_Calls);
        m_Ui.Step(6); // 0.35 s
        Assert.Equal(new[] { "click" }, m_Calls);

        m_Calls.Clear();
        m_Ui.Click(300, 150);
        m_Ui.Step(4);
        m_Ui.Click(300, 150);
        // Waits far beyond the double click window, so a single click held back from either press
        // would have shown up by now.
        m_Ui.Step(60);
        Assert.Equal(new[] { "double" }, m_Calls);
    }

    [Fact]
    public void PressingScalesUpByTheTargetSizeOfTheRestScaleAndReleasingScalesBack()
    {
        Assert.Equal(new Vector3(2f, 2f, 1f), m_Button.m_NormalSize);
        m_Ui.Mouse(300, 150, true);
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), m_Button.Transform.LocalScale);

        m_Ui.Mouse(300, 150, false);
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2f, 2f, 1f), m_Button.Transform.LocalScale);

        // Another transition leaves the scale alone; a target object is scaled in place of the button.
        var other = new SceneObject("Glow", m_Ui.World, null);
        m_Button.target = other;
        m_Button.GoAnimation(0);
        // The new object ends at 2.2, which is 1.1 times the rest scale of the button: the size is
        // taken from the button and not from the target.
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), other.Transform.LocalScale);
        m_Button.Transition = SelectableTransition.ColorTint;
        // This would start another scale change under the Animation transition, so the unchanged
        // 2.2 shows that ColorTint skips it.
        m_Button.GoAnimation(1);
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), other.Transform.LocalScale);
    }

    [Fact]
    public void ASecondFingerDisarmsTheButtonUntilTheExtraFingersLift()
    {
        ListenToAll();
        m_Ui.Fingers((1, 300, 150), (2, 800, 800));
        // Longer than the long press needs, so the missing call is due to the second finger and
        // not to a short hold.
        m_Ui.Step(45);
        Assert.Equal(new Vector3(2f, 2f, 1f), m_Button.Transform.LocalScale);
        Assert.Empty(m_Calls);
        Assert.False(m_Button.IsTriggerEvent);

        // Lifting the extra finger alone does not arm the button again; that happens once the
        // first is up as well.
        m_Ui.Fingers((1, 300, 150));
        Assert.False(m_Button.IsTriggerEvent);
        m_Ui.Fingers();
        Assert.True(m_Button.IsTriggerEvent);
        Assert.DoesNotContain("long", m_Calls);

        // Only the long press is ruled out above, so the list is emptied before the fresh press is
        // judged.
        m_Calls.Clear();
        m_Ui.Fingers((1, 300, 150));
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), m_Button.Transform.LocalScale);
        m_Ui.Fingers();
        Assert.Equal(new[] { "click" }, m_Calls);
    }

    [Fact]
    public void WithMultiTouchOnASecondFingerDoesNotStopThePress()
    {
        m_Button.AddClick(() => m_Calls.Add("click"), true);
        m_Ui.Fingers((1, 300, 150), (2, 800, 800));
        m_Ui.Step(3);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), m_Button.Transform.LocalScale);
        // Finger 1 lifts while finger 2 stays down, and the click still comes.
        m_Ui.Fingers((2, 800, 800));
        Assert.Equal(new[] { "click" }, m_Calls);
    }

    [Fact]
    public void BadStateIndicesAreLoggedAndChangeNothing()
    {
        SceneObject[] states = Enumerable.Range(0, 3).Select(i => new SceneObject("state" + i, m_Ui.World, null)).ToArray();
        states[2].SetActive(false);
        m_Button.buttonStateGroup = states.ToList<SceneObject?>();
        m_Button.stateIndex = 1;
        Assert.Equal(new[] { false, true, false }, states.Select(s => s.ActiveSelf));

        // With three states the valid indexes are 0 to 2, so these are the nearest bad values on
        // either side. Each has its own message, and both leave the index and the shown object
        // alone.
        m_Button.SetShowState(-1);
        m_Button.SetShowState(3);
        Assert.True(m_Ui.Log.Contains(LogLevel.Error, "按钮状态索引值错误Play"));
        Assert.True(m_Ui.Log.Contains(LogLevel.Error, "此按钮没有这个索引显示状态Play"));
        Assert.Equal(1, m_Button.stateIndex);
        Assert.Equal(new[] { false, true, false }, states.Select(s => s.ActiveSelf));

        // The current index again is no change, even when its object was shown by hand.
        states[0].SetActive(true);
        m_Button.stateIndex = 1;
        Assert.True(states[0].ActiveSelf);
    }

    [Fact]
    public void TheFirstFrameShowsOnlyTheEditorsStateObject()
    {
        const string json = """
            { "name": "Root", "transform": { "type": "RectTransform" }, "children": [
              { "name": "Locked", "transform": { "type": "RectTransform" } },
              { "name": "Open", "transform": { "type": "RectTransform" } },
              { "name": "Btn", "transform": { "type": "RectTransform" }, "components": [
                { "type": "CUIButton", "m_StateIndex": 1, "buttonStateGroup": [ { "ref": "Root/Locked" }, { "ref": "Root/Open" } ] } ] }
            ] }
            """;
        // The template sets index 1, which refers to Open, so the first frame must hide Locked
        // without anyone calling SetShowState.
        SceneObject root = Zeka.Engine.Assets.SceneTemplate.Parse(json, "button.json").Instantiate()!;
        m_Ui.Step();
        Assert.Empty(m_Ui.Log.Entries);
        Assert.False(root.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        Assert.True(root.Transform.Find("Open")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetInteractableColoursTheTargetImage()
    {
        var image = new SceneObject("Icon", m_Ui.World, new RectTransform()).AddComponent<Image>();
        m_Button.targetImage = image;
        m_Button.SetInteractable(false);
        // Disabling turns the image opaque black and enabling turns it white, whatever colour it
        // had before.
        Assert.Equal((new Color(0f, 0f, 0f, 1f), false), (image.Color, m_Button.Interactable));
        m_Button.SetInteractable(true);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void ListenersAreRefusedWhereTheEditorSetOneAndStackOtherwise()
    {
        // Stands for a listener set in the editor. Its presence makes both AddClick and
        // AddClickTouch log a warning and add nothing, so the runtime count stays 0.
        m_Button.OnClick.PersistentCalls.Add(new PersistentCall { Target = m_Button, MethodName = nameof(CUIButton.GoAnimation) });
        m_Button.AddClick(() => m_Calls.Add("click"), false);
        m_Button.AddClickTouch(() => m_Calls.Add("touch"));
        Assert.Equal(0, m_Button.OnClick.RuntimeListenerCount);
        Assert.True(m_Ui.Log.Contains(LogLevel.Warning, "此按钮已有点击事件--Play"));
        Assert.True(m_Ui.Log.Contains(LogLevel.Warning, "WQX_此按钮已有点击事件--Play"));

        m_Button.onLongPress.PersistentCalls.Add(new PersistentCall { Target = m_Button, MethodName = nameof(CUIButton.GoAnimation) });
        m_Button.AddLongPress(() => m_Calls.Add("long"), false);
        Assert.True(m_Ui.Log.Contains(LogLevel.Warning, "WQX_此按钮已有长按事件--Play"));

        // No persistent call was added to this event, so both listeners are kept and run in the
        // order they were added.
        m_Button.AddDoubleClick(() => m_Calls.Add("a"), false);
        m_Button.AddDoubleClick(() => m_Calls.Add("b"), false);
        m_Button.OnDoubleClick.Invoke();
        Assert.Equal(new[] { "a", "b" }, m_Calls);
    }

    [Fact]
    public void EnterSubmitsTheSelectedButton()
    {
        m_Button.AddClick(() => m_Calls.Add("click"), false);
        m_Ui.Click(300, 150); // selects it
        // The click that selected the button is dropped from the list, so only submits by key are
        // counted below.
        m_Calls.Clear();

        m_Ui.World.Input.Enqueue(InputEvent.KeyDown(KeyCode.Enter));
        m_Ui.Step();
        // Enter is released before the keypad key goes down, giving two separate presses and one
        // click for each.
        m_Ui.World.Input.Enqueue(InputEvent.KeyUp(KeyCode.Enter));
        m_Ui.World.Input.Enqueue(InputEvent.KeyDown(KeyCode.KeypadEnter));
        m_Ui.Step();
        Assert.Equal(new[] { "click", "click" }, m_Calls);

        m_Ui.Events.SetSelectedObject(null);
        m_Ui.World.Input.Enqueue(InputEvent.KeyUp(KeyCode.KeypadEnter));
        // A fresh press with nothing selected: the count staying at 2 shows that the key acts on
        // the selection and not on the last button used.
        m_Ui.World.Input.Enqueue(InputEvent.KeyDown(KeyCode.Enter));
        m_Ui.Step();
        Assert.Equal(2, Count("click"));
    }
}
