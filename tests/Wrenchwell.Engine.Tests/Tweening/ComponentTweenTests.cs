/*
 * Runs the DO... shortcuts on transforms, renderers and interface components and checks the values
 * they pass through and end on. Each test sets up its objects, starts the tweens and then moves
 * the host's clock, in frames of 0.25 s unless it sets FrameSeconds itself. Values a tween must
 * land on are mostly compared exactly. Positions and rotations that go through a parent or through
 * angles are compared by AssertClose and AssertSameRotation, which allow for rounding.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Tweening;

/// <summary>The DO... shortcuts: what they change, where they end and what they target.</summary>
public sealed class ComponentTweenTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The child sits at its parent's origin. Moving and turning the parent makes local and world
    /// values differ, so a tween that works in the wrong space ends in the wrong place.
    /// </summary>
    private static Transform Child(Vector3 parentPosition, float parentYaw)
    {
        var parent = new GameObject("parent").transform;
        parent.position = parentPosition;
        parent.rotation = Mathf.Euler(0f, parentYaw, 0f);
        return new GameObject("child", parent).transform;
    }

    [Fact]
    public void World_and_local_moves_work_in_their_own_space()
    {
        Transform world = Child(new Vector3(5f, 0f, 0f), 90f);
        Transform local = Child(new Vector3(5f, 0f, 0f), 90f);
        world.DOMove(new Vector3(1f, 2f, 3f), 1f);
        local.DOLocalMove(new Vector3(1f, 2f, 3f), 1f);
        Transform axis = Child(new Vector3(0f, 0f, 10f), 0f);
        // The parent stands at z = 10, so the child starts at (1, 1, 11) in the world. World z -2
        // and local x 7 then give (7, 1, -2), and y stays 1. Both tweens play together, so each
        // may change only its own axis.
        axis.localPosition = new Vector3(1f, 1f, 1f);
        axis.DOMoveZ(-2f, 1f);
        axis.DOLocalMoveX(7f, 1f);

        _host.GameSeconds(1f);
        AssertClose(new Vector3(1f, 2f, 3f), world.position);
        Assert.Equal(new Vector3(1f, 2f, 3f), local.localPosition);
        AssertClose(new Vector3(7f, 1f, -2f), axis.position);
    }

    [Fact]
    public void Turns_end_on_the_asked_rotation()
    {
        Transform a = new GameObject("a").transform;
        Transform b = new GameObject("b").transform;
        Transform c = Child(Vector3.Zero, 45f);
        a.DORotate(new Vector3(0f, 120f, 0f), 1f);
        b.DORotateQuaternion(Mathf.Euler(30f, 0f, 10f), 1f);
        // The parent is turned by 45 degrees, so a local yaw of 90 ends as 135 in the world.
        c.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f);

        _host.GameSeconds(0.5f);
        float midYaw = a.eulerAngles.Y;
        // Any yaw strictly between the ends will do, since the easing curve is not what this test
        // is about.
        Assert.InRange(midYaw, 1f, 119f);
        _host.GameSeconds(0.5f);
        AssertSameRotation(Mathf.Euler(0f, 120f, 0f), a.rotation);
        AssertSameRotation(Mathf.Euler(30f, 0f, 10f), b.rotation);
        AssertSameRotation(Mathf.Euler(0f, 90f, 0f), c.localRotation);
        AssertSameRotation(Mathf.Euler(0f, 135f, 0f), c.rotation);
    }

    [Fact]
    public void A_relative_rotate_turns_by_the_offset_so_full_turns_spin()
    {
        Transform t = new GameObject("coin").transform;
        // A rotation of 360 degrees equals the start rotation, so only turning by an offset makes
        // the coin spin. With linear easing it stands at 180 after half the time.
        t.DORotate(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        _host.GameSeconds(0.5f);
        Assert.Equal(180f, t.eulerAngles.Y, 2);
        _host.GameSeconds(0.5f);
        AssertSameRotation(Quaternion.Identity, t.rotation);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 0f, -3f)]
    [InlineData(0f, 4f, 4f)]
    public void Look_at_turns_forward_toward_the_point_seen_from_where_the_turn_starts(float x, float y, float z)
    {
        Transform t = new GameObject("worker").transform;
        // The extra (1, 0, 1) matches the place the transform is moved to below. In the first case
        // the point is (11, 0, 1): seen from (1, 0, 1) it lies exactly along x, seen from the
        // origin it would be slightly off.
        t.DOLookAt(new Vector3(x, y, z) + new Vector3(1f, 0f, 1f), 1f);
        t.position = new Vector3(1f, 0f, 1f); // moved before the turn starts playing
        _host.GameSeconds(1f);
        Vector3 expected = Vector3.Normalize(new Vector3(x, y, z));
        AssertClose(expected, t.forward);
    }

    [Fact]
    public void Scales_and_punch()
    {
        Transform uniform = new GameObject("u").transform;
        Transform axes = new GameObject("x").transform;
        Transform punched = new GameObject("p").transform;
        // Differs from the default scale of 1, so the final check shows that the punch returns to
        // its own start value.
        punched.localScale = new Vector3(2f);
        uniform.DOScale(3f, 1f);
        // Three tweens change the same localScale at once, so each must leave the other two axes
        // alone.
        axes.DOScaleX(2f, 1f);
        axes.DOScaleY(0.5f, 1f);
        axes.DOScaleZ(4f, 1f);
        punched.DOPunchScale(new Vector3(1f), 1f, vibrato: 6, elasticity: 0.5f);

        float biggest = 0f;
        float smallest = float.MaxValue;
        // Four frames of 0.25 s make up the full second. With so few samples the punch may be seen
        // on either side of 2, so the last check accepts both.
        for (int i = 0; i < 4; i++)
        {
            _host.Frame();
            biggest = MathF.Max(biggest, punched.localScale.X);
            smallest = MathF.Min(smallest, punched.localScale.X);
        }

        Assert.Equal(new Vector3(3f), uniform.localScale);
        Assert.Equal(new Vector3(2f, 0.5f, 4f), axes.localScale);
        Assert.Equal(new Vector3(2f), punched.localScale);
        Assert.True(biggest > 2f || smallest < 2f, "the punch never moved the scale");
    }

    [Fact]
    public void Punch_swings_both_ways_and_settles_on_the_start_scale()
    {
        // Short frames are needed to catch the swings in both directions.
        _host.FrameSeconds = 1f / 60f;
        Transform t = new GameObject("button").transform;
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0f), 0.5f);
        float max = 1f;
        float min = 1f;
        // 40 frames last about 0.67 s, longer than the punch of 0.5 s, so its rest is covered as
        // well.
        for (int i = 0; i < 40; i++)
        {
            _host.Frame();
            max = MathF.Max(max, t.localScale.X);
            min = MathF.Min(min, t.localScale.X);
            // The punch has no z part, so this axis must stay exactly 1 in every frame.
            Assert.Equal(1f, t.localScale.Z);
        }

        // The upper bound is the start scale of 1 plus the full punch of 0.5.
        Assert.InRange(max, 1.2f, 1.5f);
        Assert.True(min < 0.95f, $"never swung back: {min}");
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Jump_hops_above_the_track_and_lands_exactly()
    {
        // An eighth is exact in binary, so eight frames add up to one second without drift.
        _host.FrameSeconds = 1f / 8f;
        Transform t = new GameObject("part").transform;
        var end = new Vector3(4f, 1f, 0f);
        // Two hops of height 2 share the second, 0.5 s each, while the track rises evenly from y =
        // 0 to 1. At 0.25 s that gives x = 4 × 0.25 = 1 and y = 0.25 + 2.
        t.DOJump(end, 2f, 2, 1f).SetEase(Ease.Linear);

        _host.Frames(2); // 0.25 s: top of the first hop
        Assert.Equal(1f, t.position.X, 4);
        Assert.Equal(0.25f + 2f, t.position.Y, 4);
        _host.Frames(2); // 0.5 s: touching down between hops
        Assert.Equal(0.5f, t.position.Y, 4);
        _host.Frames(4);
        Assert.Equal(end, t.position);
    }

    [Fact]
    public void Colour_and_fade_tweens_of_world_renderers()
    {
        var shape = new GameObject("box").AddComponent<ShapeRenderer>();
        var label = new GameObject("label").AddComponent<TextMesh>();
        label.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var target = new Color(1f, 0.5f, 0.25f, 0.8f);
        shape.DOColor(target, 1f);
        label.DOFade(0f, 1f);
        // The fade is already playing when red changes. If it wrote back a whole colour stored at
        // its start, red would return to 0.2.
        _host.Frame();
        label.color = label.color with { r = 0.9f }; // colour changes elsewhere survive the fade

        _host.GameSeconds(1f);
        Assert.Equal(target, shape.color);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), label.color);
        // A tween that has ended must no longer be found under its target.
        Assert.False(Tweens.IsTweening(shape));
    }

    [Fact]
    public void Rect_transform_anchor_and_size_tweens()
    {
        var rect = (RectTransform)GameObject.CreateUI("panel").transform;
        rect.anchoredPosition = new Vector2(0f, -500f);
        rect.DOAnchorPosY(120f, 0.5f);
        rect.DOAnchorPosX(30f, 0.5f);
        rect.DOSizeDelta(new Vector2(300f, 80f), 0.5f);
        // Waits a second and then plays for one. At 0.75 s it has not begun, so the results of the
        // shorter tweens can be checked; at 0.75 + 1.25 = 2 s it has just ended.
        Tween t = rect.DOAnchorPos(new Vector2(1f, 1f), 1f).SetDelay(1f);
        Assert.Same(rect, t.Target);

        _host.GameSeconds(0.75f);
        Assert.Equal(new Vector2(30f, 120f), rect.anchoredPosition);
        Assert.Equal(new Vector2(300f, 80f), rect.sizeDelta);
        _host.GameSeconds(1.25f);
        Assert.Equal(new Vector2(1f, 1f), rect.anchoredPosition);
    }

    [Fact]
    public void Interface_colour_fade_and_fill_tweens_target_their_component()
    {
        GameObject panel = GameObject.CreateUI("panel");
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        var text = GameObject.CreateUI("label", panel.transform).AddComponent<Text>();
        image.fillAmount = 0f;
        text.color = new Color(1f, 1f, 0f, 0f);
        // The target is the component and not its game object, which the image shares with the
        // group, so tweens can be looked up for one of them alone.
        Tween fill = image.DOFillAmount(0.6f, 1f);
        image.DOColor(new Color(0f, 0.5f, 1f, 0.5f), 1f);
        text.DOFade(1f, 1f);
        group.DOFade(0f, 1f);
        Assert.Same(image, fill.Target);

        _host.GameSeconds(1f);
        Assert.Equal(0.6f, image.fillAmount);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0.5f), image.color);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), text.color);
        Assert.Equal(0f, group.alpha);

        text.DOColor(Color.red, 1f);
        _host.Frame();
        // Completing jumps from a quarter of the way to the end colour. The count is 1 because the
        // earlier fade of this text has already ended.
        Assert.Equal(1, Tweens.Kill(text, complete: true));
        Assert.Equal(Color.red, text.color);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. For unit
    /// quaternions the limit allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
