/*
 * Checks how a Button's tint and sprite follow hovering, pressing, submitting and disabling over
 * time. MakeButton builds a button whose highlighted and pressed colours differ, and Frame puts
 * the pointer on it and steps the world by a time the test picks, so a fade can be measured frame
 * by frame.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class SelectableTests
{
    private readonly UiScene m_Scene = new(1000, 1000);

    private (Button Button, Image Image) MakeButton()
    {
        RectTransform rect = m_Scene.Box("button", 0, 0, 100, 100);
        Image image = m_Scene.Add<Image>(rect);
        Button button = m_Scene.Add<Button>(rect);
        // Going from white to mid grey takes each colour channel from 1 to 0.5, so TintColor.R
        // alone tells how far a fade has got.
        button.Colors = new ColorBlock { HighlightedColor = Color.White, PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f) };
        return (button, image);
    }

    private void Frame(bool held, float deltaTime)
    {
        // (50, 50) is the middle of the 100 x 100 button: not held means highlighted, held means
        // pressed.
        m_Scene.World.Input.SetPointer(new System.Numerics.Vector2(50, 50), held);
        m_Scene.World.Step(deltaTime);
    }

    [Fact]
    public void ColourTintFadesOverTheDefaultDurationOnUnscaledTime()
    {
        (Button button, Image image) = MakeButton();
        Assert.Equal(ColorBlock.DefaultFadeDuration, button.Colors.FadeDuration);
        // Scaled time now stands still, so any fade progress below must come from unscaled time.
        m_Scene.World.Time.TimeScale = 0f;
        Frame(false, 0.05f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);

        Frame(true, 0.05f);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        // Halfway from 1 to 0.5 after 0.05 s, which fits a fade of 0.1 s. The second frame ends it
        // and the third checks that it stays there.
        Assert.Equal(0.75f, image.TintColor.R, 3);
        Frame(true, 0.05f);
        Assert.Equal(0.5f, image.TintColor.R, 3);
        Frame(true, 0.05f);
        Assert.Equal(0.5f, image.TintColor.R, 3);

        // What is drawn is the graphic's own colour times the tint.
        image.Color = new Color(1f, 0f, 0f, 1f);
        m_Scene.World.Render();
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), m_Scene.Backend.Quads.Single().Color);
    }

    [Fact]
    public void AOneSecondTintAtSixtyFramesReachesItsColourOnFrameSixty()
    {
        (Button button, Image image) = MakeButton();
        button.Colors.FadeDuration = 1f;
        Frame(false, 1f / 60f);

        int frames = 0;
        // The exact comparison needs the fade to land on its target. Sixty float steps of 1/60
        // need not add up to exactly 1, so rounding could cost a frame; the limit of 100 keeps a
        // failure from looping for ever.
        while (image.TintColor.R != 0.5f && frames < 100)
        {
            Frame(true, 1f / 60f);
            frames++;
        }

        Assert.Equal(60, frames);
    }

    [Fact]
    public void ASubmitShowsThePressedLookForOneFadeDurationAtSixtyFrames()
    {
        (Button button, Image image) = MakeButton();
        var normal = Sprite.FromTexture(new Texture2D(4, 4));
        var pressed = Sprite.FromTexture(new Texture2D(4, 4));
        image.Sprite = normal;
        button.Transition = SelectableTransition.SpriteSwap;
        button.SpriteState = new SpriteState { PressedSprite = pressed };
        button.Colors.FadeDuration = 1f;
        m_Scene.World.Step(1f / 60f);

        // No pointer is involved, so only the fade duration keeps the pressed sprite up: 1 s at 60
        // frames a second. If the submit showed nothing, the count would be 0.
        button.OnSubmit(new Zeka.Engine.UI.EventSystems.BaseEventData(null));
        int frames = 0;
        while (image.ActiveSprite == pressed && frames < 100)
        {
            m_Scene.World.Step(1f / 60f);
            frames++;
        }

        Assert.Equal(60, frames);
        Assert.Same(normal, image.ActiveSprite);
    }

    [Fact]
    public void SpriteSwapShowsTheStateSpriteAndDisabledNeedsNoPointer()
    {
        (Button button, Image image) = MakeButton();
        var normal = Sprite.FromTexture(new Texture2D(4, 4));
        var pressed = Sprite.FromTexture(new Texture2D(4, 4));
        var disabled = Sprite.FromTexture(new Texture2D(4, 4));
        image.Sprite = normal;
        button.Transition = SelectableTransition.SpriteSwap;
        button.SpriteState = new SpriteState { PressedSprite = pressed, DisabledSprite = disabled };

        Frame(true, 0.02f);
        Assert.Same(pressed, image.ActiveSprite);
        Frame(false, 0.02f);
        // The pointer still hovers, but no highlighted sprite was given, so the image's own sprite
        // returns.
        Assert.Same(normal, image.ActiveSprite);

        button.Interactable = false;
        // No frame is stepped in between: the setter itself has to apply the disabled look.
        Assert.Same(disabled, image.ActiveSprite);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }
}
