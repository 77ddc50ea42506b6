/*
 * Drives clip playback by hand-fed time steps and checks when a clip ends, who hears of it and
 * what happens to the pose. A player is built over a clip set and a model's pose; Play selects a
 * clip and rewinds it, Update moves its time and writes the pose, and ClipEnded reports the end of
 * clips that ask for it. The last test covers the animator, which has its own states, triggers and
 * bools and chooses the next clip from them.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class ClipPlayerTests
{
    /// <summary>
    /// The player writes straight into this model's pose, so a test reads the model to see what a
    /// clip did.
    /// </summary>
    private static ClipPlayer Zombie(out ModelInstance model)
    {
        model = new ModelInstance(TestFigures.Doll());
        return new ClipPlayer(TestFigures.Clips(), model.Pose);
    }

    [Fact]
    public void A_death_clip_reports_its_end_once_after_its_length()
    {
        var player = Zombie(out _);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        player.Play("Death");
        float length = player.Current!.Length;

        // Death lasts 1.1 s: the first step reaches 0.66 s, and the second overshoots to 1.21 s
        // and must still report the end.
        player.Update(length * 0.6f);
        Assert.Empty(ended);
        Assert.True(player.IsPlaying);
        player.Update(length * 0.5f);
        Assert.Equal(new[] { "Death" }, ended);
        Assert.False(player.IsPlaying);
        // Time that passes after the end must not report it again.
        player.Update(1f);
        Assert.Single(ended);
    }

    [Fact]
    public void Without_posing_a_clip_still_times_its_end_but_leaves_the_figure_as_it_was()
    {
        var posed = Zombie(out var posedModel);
        var unposed = Zombie(out var unposedModel);
        var ends = new List<string>();
        posed.ClipEnded += n => ends.Add("posed " + n);
        unposed.ClipEnded += n => ends.Add("unposed " + n);
        posed.Play("Death");
        unposed.Play("Death");
        var rest = unposedModel.Pose.Rotation[ModelBuilder.Root];
        // 120 steps make 2 s, well past the 1.1 s clip. Both players are compared after each step,
        // so the unposed one has to stop on the same frame and not merely at some point.
        for (int i = 0; i < 120; i++)
        {
            posed.Update(1 / 60f);
            unposed.Update(1 / 60f, pose: false);
            Assert.Equal(posed.IsPlaying, unposed.IsPlaying);
        }
        Assert.Equal(new[] { "posed Death", "unposed Death" }, ends);
        Assert.NotEqual(rest, posedModel.Pose.Rotation[ModelBuilder.Root]);
        Assert.Equal(rest, unposedModel.Pose.Rotation[ModelBuilder.Root]);
    }

    [Fact]
    public void Looping_walks_never_end_and_clips_outside_the_table_stay_silent()
    {
        var player = Zombie(out _);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        player.Play("Walk2");
        // Five seconds take the 0.9 s walk through more than five loops, and Time has to wrap back
        // into the clip's length.
        for (int i = 0; i < 300; i++) player.Update(1 / 60f);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0f, player.Current!.Length);
        Assert.Empty(ended);
    }

    [Fact]
    public void Speed_pause_and_disable_change_how_time_runs()
    {
        var player = Zombie(out _);
        player.Play("Hit"); // 0.3 s
        player.Speed = 0.5f;
        // At half speed a step of 0.2 s moves the clip by 0.1 s; the paused and the disabled steps
        // below must leave it there.
        player.Update(0.2f);
        Assert.Equal(0.1f, player.Time, 4);
        player.IsPaused = true;
        player.Update(1f);
        Assert.Equal(0.1f, player.Time, 4);
        player.IsPaused = false;
        player.Enabled = false;
        player.Update(1f);
        Assert.Equal(0.1f, player.Time, 4);
    }

    [Fact]
    public void Playing_again_restarts_and_a_replaced_clip_reports_nothing()
    {
        var player = Zombie(out _);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        player.Play("Hit");
        player.Update(0.2f);
        player.Play("Hit");
        Assert.Equal(0f, player.Time);
        // Hit lasts 0.3 s, so the two steps of 0.2 s would pass its end if the second Play had not
        // rewound it. Walk1 then replaces it at 0.2 s, before an end is due.
        player.Update(0.2f);
        player.Play("Walk1");
        player.Update(1f);
        Assert.Empty(ended);
        // An unknown name is refused with false and the current clip goes on.
        Assert.False(player.Play("NoSuchClip"));
        Assert.Equal("Walk1", player.Current!.Name);
    }

    [Fact]
    public void Pose_functions_move_parts_and_a_snapshot_keeps_the_pose()
    {
        var player = Zombie(out var model);
        player.Play("Death");
        player.Update(5f);
        var lying = model.Pose.Rotation[0];
        // The fall ends 88 degrees from upright, and the dot product with the identity is the
        // cosine of half that angle, about 0.72.
        Assert.True(MathF.Abs(Quaternion.Dot(lying, Quaternion.Identity)) < 0.8f, "the body lies down");

        var copy = new ModelPose(model.Definition);
        // The snapshot has to hold its own values, since the player goes on writing to the live
        // pose once Walk1 starts.
        player.Snapshot(copy);
        player.Play("Walk1");
        player.Update(0.1f);
        Assert.Equal(lying, copy.Rotation[0]);
    }

    [Fact]
    public void Animator_triggers_wait_for_a_transition_and_speed_zero_holds()
    {
        var show = new Clip("Show", 0.5f, false, raisesEndEvent: true);
        var idle = new Clip("Idle", 1f, true);
        var spin = new Clip("Spin", 1f, true);
        // Show names Idle as the state that follows when it runs out. The transition with a null
        // source applies from whatever state is current, which lets the bool interrupt Show below.
        var controller = new AnimatorController("Idle",
            new[] { new AnimatorState(idle), new AnimatorState(show, "Idle"), new AnimatorState(spin) },
            new[]
            {
                new AnimatorTransition("Idle", "Show", Trigger: "Show"),
                new AnimatorTransition(null, "Spin", Bool: AnimatorController.IsAnimate),
                new AnimatorTransition("Spin", "Idle", Bool: AnimatorController.IsAnimate, BoolValue: false),
            });
        var animator = new Animator(controller);
        animator.SetTrigger("Show");
        // The trigger is acted on inside SetTrigger, without an Update, and is used up by the
        // transition.
        Assert.Equal("Show", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Show"));

        animator.SetTrigger("Show"); // no transition from Show: it waits
        animator.Speed = 0;
        animator.Update(2f);
        Assert.Equal("Show", animator.CurrentState);
        animator.Speed = 1;
        // 0.6 s runs past Show's 0.5 s, so the animator can move on to Idle, where a transition
        // for the waiting trigger exists.
        animator.Update(0.6f);
        animator.Update(0.01f); // back in Idle, the waiting trigger fires
        Assert.Equal("Show", animator.CurrentState);

        animator.SetBool(AnimatorController.IsAnimate, true);
        Assert.Equal("Spin", animator.CurrentState);
        animator.SetBool(AnimatorController.IsAnimate, false);
        Assert.Equal("Idle", animator.CurrentState);
    }
}
