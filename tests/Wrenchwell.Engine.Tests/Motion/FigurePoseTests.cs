/*
 * Checks how a Figure poses its four limbs in each state, and that it leaves them alone when the
 * scene is not drawn. Each test that runs a figure creates a TestHost, builds a Rig, sets a state,
 * advances frames and reads the limbs' local rotations. HingeDegrees recovers the swing from the
 * left leg, and the other limbs are judged against that measured angle, so no test needs to know
 * the swing's formula or phase.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Motion;

public sealed class FigurePoseTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Builds a body with four direct children as limbs. They start with no rotation, which the
        /// undrawn test later expects to find unchanged.
        /// </summary>
        public Rig()
        {
            var body = new GameObject("Figure");
            Figure = body.AddComponent<Figure>();
            Figure.leftLeg = new GameObject("LeftLeg", body.transform).transform;
            Figure.rightLeg = new GameObject("RightLeg", body.transform).transform;
            Figure.leftArm = new GameObject("LeftArm", body.transform).transform;
            Figure.rightArm = new GameObject("RightArm", body.transform).transform;
        }

        public Figure Figure { get; }
    }

    /// <summary>The hinge angle about x, in degrees, of a turn that is only about x.</summary>
    private static float HingeDegrees(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;

    private static void AssertTurn(Quaternion expected, Quaternion actual, string limb)
    {
        // q and -q are the same turn.
        float dot = MathF.Abs(Quaternion.Dot(expected, actual));
        // The dot product is the cosine of half the angle between the two turns, so this limit
        // lets through a difference of about 0.16 degrees.
        Assert.True(dot > 1f - 1e-6f, $"{limb}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(Figure.Walking, false)]
    [InlineData(Figure.Carrying, true)]
    public void Walking_limbs_swing_as_turns_about_x_with_the_other_side_mirrored(int state, bool armsUp)
    {
        using var host = new TestHost();
        var rig = new Rig();
        Figure f = rig.Figure;
        f.SetState(state);

        var seen = new HashSet<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            host.Frame();
            float swing = HingeDegrees(f.leftLeg!.localRotation);
            Assert.InRange(MathF.Abs(swing), 0f, f.swingDegrees + 1e-3f);
            // Whole degrees are collected so that rounding noise does not count as movement; a
            // frozen pose would leave a single entry.
            seen.Add((int)MathF.Round(swing));

            AssertTurn(Mathf.Euler(swing, 0f, 0f), f.leftLeg.localRotation, "left leg");
            AssertTurn(Mathf.Euler(-swing, 0f, 0f), f.rightLeg!.localRotation, "right leg");
            if (armsUp)
            {
                // Carrying holds both arms half a turn up, whatever the legs are doing; otherwise
                // each arm swings with the leg of the opposite side.
                AssertTurn(Mathf.Euler(180f, 0f, 0f), f.leftArm!.localRotation, "left arm");
                AssertTurn(Mathf.Euler(180f, 0f, 0f), f.rightArm!.localRotation, "right arm");
            }
            else
            {
                AssertTurn(Mathf.Euler(-swing, 0f, 0f), f.leftArm!.localRotation, "left arm");
                AssertTurn(Mathf.Euler(swing, 0f, 0f), f.rightArm!.localRotation, "right arm");
            }
        }

        Assert.True(seen.Count > 10, "the legs should move from frame to frame");
    }

    [Fact]
    public void Where_nothing_draws_the_scene_a_walking_figure_moves_along_its_track_with_its_limbs_left_alone()
    {
        using var host = new TestHost(new RuntimeOptions { Drawn = false });
        var rig = new Rig();
        Figure f = rig.Figure;
        f.SetState(Figure.Carrying);
        // The move lasts 1 s and the 120 frames leave it time to finish. The exact comparison
        // below also requires the figure to land on the end point itself.
        f.track.AppendMove(new Vector3(0f, 0f, 2f), 1f);

        for (int frame = 0; frame < 120; frame++)
        {
            host.Frame();
        }

        Assert.Equal(new Vector3(0f, 0f, 2f), f.transform.position);
        foreach (Transform limb in new[] { f.leftLeg!, f.rightLeg!, f.leftArm!, f.rightArm! })
        {
            Assert.Equal(Quaternion.Identity, limb.localRotation);
        }
    }

    /// <summary>
    /// The figure stores each pose normalised once, its mirror as the conjugate: that is exactly what normalising the
    /// mirrored turn gives, bit for bit, over the whole swing.
    /// </summary>
    [Fact]
    public void A_normalised_turn_mirrored_equals_the_mirrored_turn_normalised()
    {
        var random = new System.Random(5);
        for (int i = 0; i < 20000; i++)
        {
            // Angles from -200 to 200 degrees give half-angles up to 100, so negative cosines are
            // covered as well. The two orders can agree exactly because flipping the sign of X
            // changes neither its square nor the length divided by.
            float degrees = (float)((random.NextDouble() * 400) - 200);
            (float sin, float cos) = MathF.SinCos(degrees * Mathf.Deg2Rad * 0.5f);
            var hinge = new Quaternion(sin, 0f, 0f, cos);
            Assert.Equal(Quaternion.Normalize(Quaternion.Conjugate(hinge)), Quaternion.Conjugate(Quaternion.Normalize(hinge)));
        }
    }

    [Fact]
    public void A_figure_that_stops_stands_straight_and_lowers_its_arms_when_it_walks_again()
    {
        using var host = new TestHost();
        var rig = new Rig();
        Figure f = rig.Figure;
        f.SetState(Figure.Carrying);
        // Leaves the arms raised and the legs in their walk, so the straight pose that follows has
        // to come from the change to Idle, within one frame.
        host.Frames(10);

        f.SetState(Figure.Idle);
        host.Frame();
        foreach (Transform limb in new[] { f.leftLeg!, f.rightLeg!, f.leftArm!, f.rightArm! })
        {
            AssertTurn(Quaternion.Identity, limb.localRotation, limb.name);
        }

        f.SetState(Figure.Walking);
        host.Frames(7);
        float swing = HingeDegrees(f.leftLeg!.localRotation);
        // Rounded to one decimal, the swing must not be zero; at zero the arm check below would
        // pass for an arm that merely hangs still.
        Assert.NotEqual(0f, swing, 1);
        AssertTurn(Mathf.Euler(-swing, 0f, 0f), f.leftArm!.localRotation, "left arm");
    }
}
