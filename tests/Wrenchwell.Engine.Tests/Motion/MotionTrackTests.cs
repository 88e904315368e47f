using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Engine.Tests.Motion;

/// <summary>A track plays its steps in order, carries left-over time across them, and survives being rebuilt from a callback.</summary>
public sealed class MotionTrackTests
{
    // The track's target is a scene object, and scene objects belong to a runtime: one of its own, so the
    // tests hold whichever test class the runner happens to start with.
    private readonly Runtime _runtime = new();

    private sealed class Recorder : IMotionListener
    {
        public readonly List<string> Seen = [];
        public Action<MotionTrack, int>? OnEvent;

        public void OnMotionEvent(MotionTrack track, int eventId)
        {
            // Recorded before the hook runs, so the entry is there even when the hook rebuilds the
            // track.
            Seen.Add($"call {eventId}");
            OnEvent?.Invoke(track, eventId);
        }

        /// <summary>
        /// The format keeps at most two decimals and drops trailing zeros, so a finished step reads
        /// "1", not "1.00".
        /// </summary>
        public void OnMotionProgress(MotionTrack track, int eventId, float t) => Seen.Add($"progress {eventId} {t:0.##}");
    }

    private (MotionTrack Track, Transform Target, Recorder Listener) NewTrack()
    {
        var target = new GameObject("mover").transform;
        var listener = new Recorder();
        return (new MotionTrack(target, listener), target, listener);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(10f)]
    public void A_sequence_ends_at_its_designed_length_whatever_the_frame_length(float frame)
    {
        var (track, target, listener) = NewTrack();
        track.AppendMove(new Vector3(4f, 0f, 0f), 1f);
        track.AppendInterval(0.5f);
        track.AppendMove(new Vector3(4f, 0f, 2f), 0.5f);
        track.AppendCallback(7);
        // 1 + 0.5 + 0.5 s; the callback adds no time of its own.
        Assert.Equal(2f, track.remainingDuration, 4);

        // With 0.3 s frames, six full steps play 1.8 s and a last one the remaining 0.2 s; with 10
        // s, a single 2 s step crosses the whole sequence.
        float played = 0f;
        while (track.isPlaying)
        {
            // The last frame plays only what is left, so the clock reads exactly when the track ended.
            float step = Math.Min(frame, track.remainingDuration);
            track.Advance(step);
            played += step;
        }

        Assert.Equal(2f, played, 3);
        Assert.Equal(new Vector3(4f, 0f, 2f), target.position);
        Assert.Equal(["call 7"], listener.Seen);
    }

    [Fact]
    public void Time_left_when_a_callback_rebuilds_the_track_flows_into_the_new_steps()
    {
        var (track, target, listener) = NewTrack();
        track.AppendMove(new Vector3(1f, 0f, 0f), 1f);
        track.AppendCallback(1);
        listener.OnEvent = (t, id) =>
        {
            // Only the first callback rebuilds. Without this check, callback 2 would start the
            // track over and it would never finish.
            if (id != 1)
            {
                return;
            }

            t.Clear();
            t.AppendMove(new Vector3(1f, 0f, 2f), 2f);
            t.AppendCallback(2);
        };

        // One frame of 2 s: 1 s finishes the first move, the other 1 s is half of the rebuilt one.
        track.Advance(2f);
        Assert.Equal(new Vector3(1f, 0f, 1f), target.position);
        Assert.Equal(1f, track.remainingDuration, 4);

        track.Advance(1f);
        Assert.Equal(new Vector3(1f, 0f, 2f), target.position);
        Assert.Equal(["call 1", "call 2"], listener.Seen);
        Assert.False(track.isPlaying);
    }

    [Fact]
    public void Progress_steps_report_linear_progress_and_end_on_one()
    {
        var (track, _, listener) = NewTrack();
        track.AppendProgress(3, 2f);
        track.Advance(0.5f);
        track.Advance(1f);
        // Of these 5 s only 0.5 s is needed. Progress stops at 1 and is reported once: 0.5 / 2 =
        // 0.25, 1.5 / 2 = 0.75, then 1.
        track.Advance(5f);
        Assert.Equal(["progress 3 0.25", "progress 3 0.75", "progress 3 1"], listener.Seen);
    }

    [Fact]
    public void A_joined_turn_faces_the_destination_and_clear_leaves_the_target_where_it_is()
    {
        var (track, target, _) = NewTrack();
        // The turn runs alongside the move, not before it: after 1 s the 0.25 s turn is complete,
        // and the 2 s move is exactly half way, at z = -2.5.
        track.AppendMove(new Vector3(0f, 0f, -5f), 2f, turnDuration: 0.25f);
        track.Advance(1f);

        Quaternion facing = MotionTrack.FacingYaw(Vector3.Zero, new Vector3(0f, 0f, -5f))!.Value;
        Assert.True(MathF.Abs(Quaternion.Dot(facing, target.rotation)) > 1f - 1e-5f);
        Assert.Equal(new Vector3(0f, 0f, -2.5f), target.position);

        // Clear drops the remaining steps without jumping to their end, so further time moves
        // nothing.
        track.Clear();
        track.Advance(1f);
        Assert.Equal(new Vector3(0f, 0f, -2.5f), target.position);
        Assert.False(track.isPlaying);
        // A destination straight above has no horizontal direction to face, so there is no yaw to
        // return.
        Assert.Null(MotionTrack.FacingYaw(Vector3.One, Vector3.One + Vector3.UnitY));
    }

    [Fact]
    public void A_listener_that_rebuilds_an_empty_sequence_for_ever_cannot_hang_a_frame()
    {
        var (track, _, listener) = NewTrack();
        track.AppendCallback(1);
        // A callback takes no time, so refilling the track from within it never uses up the
        // frame's 0.1 s. Advance therefore has to limit the steps it runs in one call; it returns
        // with the newest callback still waiting, which is why the track counts as playing.
        listener.OnEvent = (t, _) =>
        {
            t.Clear();
            t.AppendCallback(1);
        };

        track.Advance(0.1f);
        Assert.True(track.isPlaying);
        Assert.InRange(listener.Seen.Count, 1, 5000);
    }

    /// <summary>
    /// A track that places its target only where each step ends puts it exactly where the track that places it every
    /// frame does at every step's end (bit for bit, turns joined to moves included, over uneven frames), with the same
    /// callbacks in the same frames, and leaves it where the step began in between.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.4f, 3)]
    public void A_track_placed_only_at_each_steps_end_ends_every_step_where_the_moving_track_does(float frame, int seed)
    {
        using var host = new Testing.TestHost();
        var (moving, movingTarget, movingLog) = NewTrack();
        var (settling, settlingTarget, settlingLog) = NewTrack();
        settling.movesBetweenSteps = false;
        var atEnds = new List<(Vector3, Quaternion)>[] { [], [] };
        foreach ((MotionTrack track, Transform target, Recorder log, int k) in new[] { (moving, movingTarget, movingLog, 0), (settling, settlingTarget, settlingLog, 1) })
        {
            target.position = new Vector3(1f, 0f, 1f);
            log.OnEvent = (_, _) => atEnds[k].Add((target.position, target.rotation));
            track.AppendMove(new Vector3(4f, 0f, 1f), 1.3f, Ease.InOutSine, 0.4f);
            track.AppendCallback(1);
            track.AppendMove(new Vector3(4f, 0.5f, -3f), 0.2f, Ease.Linear, 0.9f);
            track.AppendCallback(2);
            track.AppendTurn(new Vector3(-2f, 0f, 0f), 0.7f);
            track.AppendCallback(3);
            track.AppendInterval(0.33f);
            track.AppendCallback(4);
            track.AppendMove(new Vector3(-2f, 0f, 0f), 2.1f, Ease.OutQuad, 0.25f);
            track.AppendCallback(5);
        }

        var random = new System.Random(seed);
        (Vector3, Quaternion) stepStart = (settlingTarget.position, settlingTarget.rotation);
        int ends = 0;
        while (moving.isPlaying)
        {
            float dt = frame * (0.5f + (float)random.NextDouble());
            moving.Advance(dt);
            settling.Advance(dt);
            Assert.Equal(movingLog.Seen, settlingLog.Seen);
            if (atEnds[1].Count > ends)
            {
                ends = atEnds[1].Count;
                stepStart = atEnds[1][^1];
            }
            else if (settling.isPlaying)
            {
                Assert.Equal(stepStart, (settlingTarget.position, settlingTarget.rotation));
            }
        }

        Assert.False(settling.isPlaying);
        Assert.Equal(5, atEnds[0].Count);
        Assert.Equal(atEnds[0], atEnds[1]);
        Assert.Equal((movingTarget.position, movingTarget.rotation), (settlingTarget.position, settlingTarget.rotation));
    }

    /// <summary>A track cleared in the middle of a step (an owner rebuilding its walk from where it stands) first places its target where the moving track has it.</summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.9f)]
    [InlineData(1.6f)]
    public void A_track_placed_only_at_steps_ends_cleared_mid_step_leaves_its_target_where_the_moving_track_has_it(float after)
    {
        using var host = new Testing.TestHost();
        var (moving, movingTarget, _) = NewTrack();
        var (settling, settlingTarget, _) = NewTrack();
        settling.movesBetweenSteps = false;
        foreach (MotionTrack track in new[] { moving, settling })
        {
            track.AppendMove(new Vector3(3f, 0f, 0f), 1f, Ease.InOutSine, 0.5f);
            track.AppendMove(new Vector3(3f, 0f, 4f), 2f, Ease.Linear, 1.2f);
        }

        moving.Advance(after);
        settling.Advance(after);
        moving.Clear();
        settling.Clear();

        Assert.Equal((movingTarget.position, movingTarget.rotation), (settlingTarget.position, settlingTarget.rotation));
        Assert.NotEqual(Vector3.Zero, settlingTarget.position);
    }
}
