using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;

namespace Wrenchwell.Tests.Rewards;

/// <summary>
/// The drone's flight and the round booster offer's button are played by their components instead of new tweens
/// each time. Each is checked frame by frame against a stand-in element driven by the tweens they replaced, built
/// the same way and started in the same frame, over uneven frames (one a long stall).
/// </summary>
public sealed class KeptMotionTests
{
    private static readonly float[] Deltas = { 1f / 60f, 1f / 30f, 0.0123f, 1f / 60f, 0.5f, 1f / 45f };

    [Fact]
    public void The_drone_flies_its_legs_wiggles_and_goes_home_exactly_as_its_old_tween_sequence_did()
    {
        using var w = new RewardsWorld();
        w.Enter();
        Drone drone = w.Drone;
        RectTransform body = drone.droneTransform!;
        Vector2 home = drone.waypoints[0].anchoredPosition;
        Vector2 point = drone.waypoints[1].anchoredPosition;
        drone.waypoints.RemoveRange(2, drone.waypoints.Count - 2); // both random stops are the one point left
        drone.lastTouchPosition = new Vector2(30f, -40f);
        Vector2 touch = drone.lastTouchPosition / (body.gameObject.GetComponentInParent<Canvas>()?.scaleFactor is float f && f > 0f ? f : 1f);

        RectTransform ghost = GameObject.CreateUI("Ghost", body.parent).rectTransform!;
        ghost.anchoredPosition = body.anchoredPosition;
        bool ghostHome = false;
        Sequence s = Tweens.Sequence();
        foreach (Vector2 stop in new[] { point, point, touch })
        {
            s.Append(ghost.DOAnchorPos(stop, Drone.MoveSeconds));
            for (int i = 0; i < 2; i++)
            {
                s.Append(ghost.DOScale(Drone.WiggleScale, Drone.WiggleHalfSeconds));
                s.Append(ghost.DOScale(1f, Drone.WiggleHalfSeconds));
            }
        }

        s.OnComplete(() => ghost.DOAnchorPos(home, Drone.HomeSeconds).OnComplete(() => ghostHome = true));
        s.SetUpdate(true);
        drone.Send();

        int frames = 0;
        for (; frames < 2000 && !ghostHome; frames++)
        {
            w.Host.FrameSeconds = Deltas[frames % Deltas.Length];
            w.Host.Frame();
            Assert.Equal(ghost.anchoredPosition, body.anchoredPosition);
            Assert.Equal(ghost.localScale, body.localScale);
            Assert.Equal(s.IsActive(), drone.isFlying);
        }

        Assert.True(ghostHome, $"the stand-in never got home: {frames} frames, at {ghost.anchoredPosition}, time scale {Time.timeScale}, flying {drone.isFlying}");
        Assert.Equal(home, body.anchoredPosition);
        Assert.False(body.gameObject.activeSelf);
        Assert.True(drone.timerActive);
        Assert.True(frames > 40);
    }

    [Fact]
    public void The_offer_button_slides_in_pulses_and_slides_out_as_its_old_tweens_did()
    {
        using var w = new RewardsWorld();
        w.Enter();
        w.SetPlayerLevel(1);
        w.VideoAvailable = true;
        RoundBoosterManager boosters = w.Boosters;
        GameObject button = boosters.parent!;
        OfferButtonMotion motion = button.GetComponent<OfferButtonMotion>()!;
        Transform face = motion.pulseTarget!;
        RectTransform rt = motion.rectTransform;

        // The stand-in plays the button's triggers with the tweens the button used to start.
        RectTransform ghost = GameObject.CreateUI("Ghost", rt.parent).rectTransform!;
        Transform ghostFace = GameObject.CreateUI("GhostFace", ghost).transform;
        ghost.anchoredPosition = rt.anchoredPosition;
        Tween? pulse = null;
        bool ghostAway = false;
        var seen = new List<string>();
        void Play(Animator _, string trigger)
        {
            seen.Add(trigger);
            switch (trigger)
            {
                case "SlideIn":
                    ghost.DOKill();
                    ghost.DOAnchorPosX(motion.shownX, OfferButtonMotion.SlideSeconds).SetEase(Ease.OutBack).SetUpdate(true);
                    break;
                case "SlideOut":
                    ghost.DOKill();
                    pulse?.Kill();
                    ghostFace.localScale = Vector3.One;
                    ghost.DOAnchorPosX(motion.hiddenX, OfferButtonMotion.SlideSeconds).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => ghostAway = true);
                    break;
                case "StartBounce":
                    pulse?.Kill();
                    ghostFace.localScale = Vector3.One;
                    pulse = ghostFace.DOScale(OfferButtonMotion.PulseScale, OfferButtonMotion.PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    break;
                case "StopBounce":
                    pulse?.Kill();
                    ghostFace.localScale = Vector3.One;
                    break;
            }
        }

        motion.slideAnimator!.triggerSet += Play;
        if (motion.pulseAnimator != motion.slideAnimator)
        {
            motion.pulseAnimator!.triggerSet += Play;
        }

        // The next offer, its 30 seconds with the pulse, the slide out and the button put away. In the one frame the
        // button is shown in it does not move yet (a component shown in a frame starts in the next); from the next
        // frame on it has caught up that step.
        for (int i = 0; i < 6000 && !ghostAway; i++)
        {
            w.Host.FrameSeconds = Deltas[i % Deltas.Length] / 4f;
            bool hidden = !button.activeSelf;
            w.Host.Frame();
            if (hidden)
            {
                continue;
            }

            Assert.Equal(ghost.anchoredPosition.X, rt.anchoredPosition.X);
            Assert.Equal(ghostFace.localScale, face.localScale);
        }

        Assert.True(ghostAway, "the offer never went away");
        Assert.Equal(new[] { "SlideIn", "StartBounce", "SlideOut", "StopBounce" }, seen);
        Assert.False(button.activeSelf);
    }
}
