/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into
 * rectangles, local positions and world corners. Simple cases use a bare parent and child without
 * a canvas; the others use a UiScene, whose root canvas follows the screen size and scaler after a
 * step. Further tests cover reparenting, canvas scaling and the mapping of screen points into
 * rotated or flattened rectangles. World corners are compared with screen positions in pixels, y
 * up.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// Absolute tolerance per component, since results pass through several float operations.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Inside a 400 × 200 parent with a centred pivot (parent rect -200, -100, 400, 200):
    /// anchors, pivot, anchored position, size delta → rect, local position, offsets.
    /// </summary>
    public static TheoryData<string, float[], float[], float[]> Cases => new()
    {
        // name, { aMinX, aMinY, aMaxX, aMaxY, pivX, pivY, apX, apY, sdX, sdY }, { rect x, y, w, h, localX, localY }, { offMinX, offMinY, offMaxX, offMaxY }
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 100, 50], [-50, -25, 100, 50, 10, 20], [-40, -5, 60, 45] },
        { "stretch both", [0, 0, 1, 1, 0.5f, 0.5f, -10, -10, -40, -60], [-180, -70, 360, 140, -10, -10], [10, 20, -30, -40] },
        { "bottom-left corner", [0, 0, 0, 0, 0, 0, 5, 5, 50, 60], [0, 0, 50, 60, -195, -95], [5, 5, 55, 65] },
        { "top edge stretch, top pivot", [0, 1, 1, 1, 0.5f, 1, 0, -10, -20, 80], [-190, -80, 380, 80, 0, 90], [10, -90, -10, -10] },
        { "right-bottom pivot", [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 100, 40], [-100, 0, 100, 40, 0, 0], [-100, 0, 0, 40] },
        { "stretch with off-centre pivot", [0.25f, 0, 0.75f, 1, 0, 0.5f, 0, 0, 0, 0], [0, -100, 200, 200, -100, 0], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeGiveTheDocumentedRectAndPosition(string name, float[] input, float[] expected, float[] offsets)
    {
        // The name only labels the case in the test results.
        _ = name;
        (_, RectTransform child) = MakeParentAndChild();
        child.AnchorMin = new Vector2(input[0], input[1]);
        child.AnchorMax = new Vector2(input[2], input[3]);
        child.Pivot = new Vector2(input[4], input[5]);
        child.AnchoredPosition = new Vector2(input[6], input[7]);
        child.SizeDelta = new Vector2(input[8], input[9]);

        // The size is the parent's size times the anchor span plus the size delta, and the rect
        // starts at minus pivot times size. For "stretch both" the width is 400 × 1 - 40 = 360, so
        // x is -0.5 × 360 = -180.
        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), child.Rect);
        // The local position is the anchored position added to a reference point, found by going
        // from the minimum to the maximum anchor by the pivot. For "bottom-left corner" x is -200
        // + 5 = -195.
        AssertVec(new Vector2(expected[4], expected[5]), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        // The minimum offset is the anchored position minus pivot times size delta, and the
        // maximum offset is that plus the size delta. For "centred" x gives 10 - 0.5 × 100 = -40
        // and -40 + 100 = 60.
        AssertVec(new Vector2(offsets[0], offsets[1]), child.OffsetMin);
        AssertVec(new Vector2(offsets[2], offsets[3]), child.OffsetMax);

        // The same layout described by offsets instead of anchored position and size delta.
        (_, RectTransform twin) = MakeParentAndChild();
        // Anchors and pivot come first because the same offsets describe a different position
        // under another pivot.
        twin.AnchorMin = child.AnchorMin;
        twin.AnchorMax = child.AnchorMax;
        twin.Pivot = child.Pivot;
        twin.OffsetMin = child.OffsetMin;
        twin.OffsetMax = child.OffsetMax;
        AssertVec(child.AnchoredPosition, twin.AnchoredPosition);
        AssertVec(child.SizeDelta, twin.SizeDelta);

        // And by local position: writing it back moves the anchored position to the same place.
        Vector3 local = child.LocalPosition;
        twin.LocalPosition = local + new Vector3(7, -3, 2);
        AssertVec(child.AnchoredPosition + new Vector2(7, -3), twin.AnchoredPosition);
        // The anchored position has only x and y, so z has to be kept apart from it.
        Assert.Equal(2f, twin.LocalPosition.Z, Eps);
    }

    [Fact]
    public void SettingAnchoredPositionMovesBothOffsetsAndKeepsTheSize()
    {
        (_, RectTransform child) = MakeParentAndChild();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        Rect before = child.Rect;

        child.AnchoredPosition += new Vector2(30, -5);

        // Both offsets shift by (30, -5): 10 + 30 = 40 and 10 - 5 = 5 here, -10 + 30 = 20 and -10
        // - 5 = -15 for the other corner.
        AssertVec(new Vector2(40, 5), child.OffsetMin);
        AssertVec(new Vector2(20, -15), child.OffsetMax);
        // Rect is measured from the pivot, so a pure move leaves its position as well as its size
        // unchanged.
        AssertRect(before, child.Rect);
    }

    [Fact]
    public void NestedChildrenFollowTheScreenThroughTheCanvas()
    {
        var scene = new UiScene(1080, 1920);
        RectTransform panel = scene.Child("panel", scene.Root);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(100, 100);
        panel.OffsetMax = new Vector2(-100, -100);
        RectTransform half = scene.Child("half", panel);
        half.AnchorMin = Vector2.Zero;
        half.AnchorMax = new Vector2(0.5f, 1f);
        // With no size delta the rectangle spans exactly the area between its anchors, the left
        // half of the panel.
        half.SizeDelta = Vector2.Zero;

        // The panel runs from x 100 to 980, 880 wide, so its left half is 440 wide and ends at
        // 540.
        AssertCorners(half, new Vector2(100, 100), new Vector2(540, 1820));
        Assert.Equal(440f, half.Rect.Width, Eps);

        scene.World.Screen.Width = 720;
        scene.World.Screen.Height = 1280;
        // The step lets the root canvas take up the new screen size before the corners are read.
        scene.Step();

        AssertCorners(panel, new Vector2(100, 100), new Vector2(620, 1180));
        AssertCorners(half, new Vector2(100, 100), new Vector2(360, 1180));
        // The stored description did not change; the derived position did.
        AssertVec(Vector2.Zero, half.AnchoredPosition);
        // The panel is now 520 wide with its centre at x 360, and the half is 260 wide with its
        // centre at 230, which gives 230 - 360 = -130.
        AssertVec(new Vector2(-130f, 0f), new Vector2(half.LocalPosition.X, half.LocalPosition.Y));
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsKeepsAnchorsAndPivotPosition()
    {
        (_, RectTransform child) = MakeParentAndChild();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        Vector3 pivotBefore = child.LocalPosition;

        child.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 100f);
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, 50f);

        Assert.Equal(100f, child.Rect.Width, Eps);
        Assert.Equal(50f, child.Rect.Height, Eps);
        // The anchors still span the whole 400 × 200 parent, so the size delta has to make up the
        // difference: 100 - 400 = -300 and 50 - 200 = -150.
        AssertVec(new Vector2(-300, -150), child.SizeDelta);
        Assert.Equal(pivotBefore, child.LocalPosition);
        Assert.Equal(Vector2.One, child.AnchorMax);
    }

    [Fact]
    public void ReparentingKeepsWorldCornersOrTheLocalDescription()
    {
        var scene = new UiScene(1000, 1000);
        RectTransform a = scene.Box("a", 100, 100, 300, 300);
        RectTransform b = scene.Box("b", 500, 500, 400, 400);
        RectTransform item = scene.Box("item", 10, 20, 50, 50, a);
        Vector3[] before = new Vector3[4];
        item.GetWorldCorners(before);

        // With true the world corners stay and the local description is worked out again for the
        // new parent.
        item.SetParent(b, true);
        Vector3[] after = new Vector3[4];
        item.GetWorldCorners(after);
        Assert.Equal(before, after);

        // With false the description made for b is kept and applied to a. The item's corner was at
        // (110, 120), so relative to b at (500, 500) it is (-390, -380).
        item.SetParent(a, false);
        AssertVec(new Vector2(-390, -380), item.AnchoredPosition);
        item.GetWorldCorners(after);
        // The same offset counted from a at (100, 100) gives (-290, -280).
        AssertVec(new Vector2(-290, -280), new Vector2(after[0].X, after[0].Y));
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. Between them the blend is
    /// geometric: 1080 × 2400 has ratios 1 and 1.25, and halfway gives √1.25 = 1.118034, not the
    /// mean 1.125.
    /// </summary>
    public static TheoryData<int, int, float, float> ScalerCases => new()
    {
        // screen width, height, match, expected scale for a 1080 × 1920 reference
        { 1080, 1920, 0f, 1f },
        { 1080, 1920, 1f, 1f },
        { 1080, 2400, 0f, 1f },
        { 1080, 2400, 1f, 1.25f },
        { 1080, 2400, 0.5f, 1.118034f },
        { 1536, 2048, 1f, 2048f / 1920f },
        { 1536, 2048, 0f, 1536f / 1080f },
        { 1920, 1080, 1f, 0.5625f },
        { 1920, 1080, 0f, 1920f / 1080f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void CanvasScalerBlendsWidthAndHeightAndTheRootCanvasCoversTheScreen(int width, int height, float match, float scale)
    {
        var scene = new UiScene(width, height);
        CanvasScaler scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        scene.Step();

        Assert.Equal(scale, scaler.ComputeScale(width, height), 4);
        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        // The root is measured in canvas units, so it shrinks as the scale grows. At 1080 × 2400
        // with scale 1.25 it is 864 × 1920.
        Assert.Equal(width / scale, scene.Root.Rect.Width, 2);
        Assert.Equal(height / scale, scene.Root.Rect.Height, 2);
        AssertVec(new Vector2(0.5f, 0.5f), scene.Root.Pivot);
        // Scaling back to pixels must cover the screen exactly; the wider tolerance leaves room
        // for rounding in the divided sizes.
        AssertCorners(scene.Root, Vector2.Zero, new Vector2(width, height), 0.05f);
    }

    [Fact]
    public void ScreenPointHelpersFollowScaleAndRotation()
    {
        var scene = new UiScene(1000, 1000);
        CanvasScaler scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        scene.Step();

        // Centred 100 × 20 bar, turned a quarter: on screen 40 wide and 200 high around the centre.
        RectTransform bar = scene.Child("bar", scene.Root);
        bar.SizeDelta = new Vector2(100, 20);
        bar.LocalEulerAngles = new Vector3(0, 0, 90);

        // The bar covers x 480 to 520 and y 400 to 600 on screen, so the first point is inside.
        // The second would be inside only if the rotation were ignored.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(bar, new Vector2(500, 590)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(bar, new Vector2(590, 500)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, new Vector2(510, 600), out Vector2 local));
        // The point is (10, 100) from the centre, or (5, 50) after dividing by the scale of 2.
        // Turning it back by 90 degrees gives (50, -5).
        AssertVec(new Vector2(50, -5), local);

        // Turned edge-on to the screen, the rectangle's plane no longer gives one local point for
        // a screen point, so the conversion reports failure.
        bar.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, new Vector2(500, 500), out _));
    }

    [Fact]
    public void AFlatZScaleKeepsTheRectangleHitWhereItIsDrawnAndAFlatXScaleLosesIt()
    {
        // A 2D tween of a button's scale leaves z at 0: the button is still where it is drawn, and hit there.
        var scene = new UiScene(1000, 1000);
        RectTransform button = scene.Child("button", scene.Root);
        button.SizeDelta = new Vector2(200, 100);
        // With z at 0 the full 3D matrix has no inverse, so the lookup must still work from the x
        // and y axes alone.
        button.LocalScale = new Vector3(1.5f, 1.5f, 0f);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(620, 530), out Vector2 local));
        // The point is (120, 30) from the centre, and dividing by 1.5 gives (80, 20).
        AssertVec(new Vector2(80, 20), local);
        // Drawn at 300 × 150 around (500, 500), the button reaches x 650 and y 575, so 640 and 570
        // are inside and 660 is not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(640, 570)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(660, 500)));

        // Here the rectangle itself collapses to a line, and x cannot be recovered from a screen
        // point.
        button.LocalScale = new Vector3(0f, 1f, 1f);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(500, 500), out _));
    }

    /// <summary>
    /// Builds a 400 × 200 parent and a child with no canvas or frame step, so the values read come
    /// straight from the transforms. Each call makes a new world and sets it as the current one, so
    /// pairs from two calls share no parent.
    /// </summary>
    private static (RectTransform Parent, RectTransform Child) MakeParentAndChild()
    {
        var world = new World();
        World.Current = world;
        var parent = new RectTransform();
        _ = new SceneObject("parent", world, parent);
        // With no parent rectangle to stretch against, the size delta alone sets the size.
        parent.SizeDelta = new Vector2(400, 200);
        var child = new RectTransform();
        _ = new SceneObject("child", world, child);
        child.SetParent(parent, false);
        return (parent, child);
    }

    /// <summary>
    /// Expects an upright rectangle given by two opposite corners. GetWorldCorners fills the array
    /// in the order lower left, upper left, upper right, lower right, and checking all four also
    /// catches a rotated or mirrored result.
    /// </summary>
    private static void AssertCorners(RectTransform rect, Vector2 min, Vector2 max, float eps = Eps)
    {
        Vector3[] corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        AssertVec(min, new Vector2(corners[0].X, corners[0].Y), eps);
        AssertVec(new Vector2(min.X, max.Y), new Vector2(corners[1].X, corners[1].Y), eps);
        AssertVec(max, new Vector2(corners[2].X, corners[2].Y), eps);
        AssertVec(new Vector2(max.X, min.Y), new Vector2(corners[3].X, corners[3].Y), eps);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
        Assert.Equal(expected.Width, actual.Width, Eps);
        Assert.Equal(expected.Height, actual.Height, Eps);
    }

    /// <summary>
    /// Compares each component by itself, because Vector2 equality would demand exact floats.
    /// </summary>
    private static void AssertVec(Vector2 expected, Vector2 actual, float eps = Eps)
    {
        Assert.Equal(expected.X, actual.X, eps);
        Assert.Equal(expected.Y, actual.Y, eps);
    }
}
