/*
 * Drives an Animator through a headless host and checks its states, its timed events and the limb
 * poses it writes. FootmanController builds the clips and states, FootmanModel hangs an animator
 * and named limbs on an object, and Live puts that model into a running scene. Tests then send a
 * trigger, step the host for a chosen time and read the state, the counts kept by the small
 * components below or a limb's local pose. Clip lengths and event times are chosen so that the
 * stepped times fall clearly before or after the moment under test.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives the Attack clip's events: its method names must match the strings given to Event in
    /// FootmanController. Blows keeps the game clock's time for each call, so a test can check when
    /// it came as well as how often.
    /// </summary>
    private sealed class Fighter : Component
    {
        public List<double> Blows { get; } = [];

        public int Looks { get; private set; }

        public void SetDamage() => Blows.Add(Time.Time);

        public void LookAtAttack() => Looks++;
    }

    /// <summary>
    /// Has SetDamage but no LookAtAttack, so each Attack loop also brings it an event it cannot
    /// take.
    /// </summary>
    private sealed class Relay : Component
    {
        public int Blows { get; private set; }

        public void SetDamage() => Blows++;
    }

    /// <summary>
    /// Has neither operation, to show that events pass over such a component without an exception.
    /// </summary>
    private sealed class Bystander : Component
    {
    }

    /// <summary>Idle and Walk loop for 1 s; Attack loops for 1 s with a look at 0.1 and a blow at 0.5; Jump plays once and returns to Idle.</summary>
    private static AnimatorController FootmanController()
    {
        // Idle moves Body alone. That lets a test see ArmR, which Walk and Attack pose, go back to
        // rest once Idle takes over.
        var idle = new AnimationClip("Idle", 1f).Limb("Body", LimbCurves.Bob(new Vector3(0f, 0.05f, 0f)));
        var walk = new AnimationClip("Walk", 1f)
            .Limb("LegL", LimbCurves.Swing(pitch: 30f))
            .Limb("LegR", LimbCurves.Swing(pitch: 30f, phase: 0.5f))
            .Limb("ArmR", LimbCurves.Swing(pitch: 90f));
        var attack = new AnimationClip("Attack", 1f).Limb("ArmR", LimbCurves.Swing(pitch: -60f)).Event(0.1f, "LookAtAttack").Event(0.5f, "SetDamage");
        var jump = new AnimationClip("Jump", 0.5f, loop: false).Limb("Body", LimbCurves.Keys(new LimbKey(0f, LimbPose.Rest), new LimbKey(1f, LimbPose.Move(Vector3.UnitY))));
        // The first state added is the one an animator starts in, so Idle has to stay first. The
        // Hit trigger gives Attack a second name besides its own.
        return new AnimatorController()
            .State("Idle", idle)
            .State("Walk", walk)
            .State("Attack", attack)
            .State("Jump", jump, next: "Idle")
            .Trigger("Hit", "Attack");
    }

    /// <summary>
    /// Builds Footman &gt; Body &gt; ArmR, LegL and LegR; clips find limbs by these names and tests
    /// by these paths. The result is in no scene yet, so a caller can add it to one or keep it as a
    /// template.
    /// </summary>
    private static SceneObject FootmanModel(AnimatorController controller)
    {
        var root = new SceneObject("Footman");
        var body = new SceneObject("Body");
        // The controller is set while the model still has no children, which works because limbs
        // are bound at the first pose and not on assignment.
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<Fighter>();
        AttachChild(root, body);
        // The offset lets a test tell an arm resting where it was placed from one reset to zero.
        AttachChild(body, new SceneObject("ArmR") { LocalPosition = new Vector3(0.4f, 1.2f, 0f) });
        AttachChild(body, new SceneObject("LegL"));
        AttachChild(body, new SceneObject("LegR"));
        return root;
    }

    private static void AttachChild(SceneObject parent, SceneObject child) => child.SetParent(parent, keepWorldPose: false);

    /// <summary>
    /// Returns the host along with the model because the caller owns it: the tests tie it to a
    /// using declaration so that it is disposed of at their end.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Model, Animator Animator) Live(float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var model = host.Engine.Scene.Add(FootmanModel(FootmanController()));
        return (host, model, model.GetComponent<Animator>()!);
    }

    [Fact]
    public void Animator_starts_in_the_first_state_and_triggers_move_it_by_state_or_mapped_name()
    {
        var (host, _, animator) = Live();
        using var _ = host;
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Walk");
        Assert.True(animator.IsInState("Walk"));
        Assert.False(animator.IsInState("Idle"));

        animator.SetTrigger("Hit");
        Assert.Equal("Attack", animator.CurrentStateName);

        // An unknown trigger is ignored: it neither throws nor changes the state.
        animator.SetTrigger("NoSuchTrigger");
        Assert.Equal("Attack", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_for_the_current_state_does_not_restart_it_but_another_state_starts_from_its_beginning()
    {
        var (host, _, animator) = Live();
        using var _ = host;
        animator.SetTrigger("Walk");
        host.StepSeconds(0.5);
        float halfway = animator.NormalizedTime;

        animator.SetTrigger("Walk");
        // No time passes between the two readings, so they must match exactly. The next step then
        // leads from 0.5 to 0.75 of the 1 s loop, where a restart would have given 0.25.
        Assert.Equal(halfway, animator.NormalizedTime);
        host.StepSeconds(0.25);
        Assert.Equal(0.75f, animator.NormalizedTime, 2);

        animator.SetTrigger("Idle");
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void A_clip_that_plays_once_moves_on_to_its_next_state_when_it_ends()
    {
        var (host, _, animator) = Live();
        using var _ = host;
        animator.SetTrigger("Jump");

        // Jump lasts 0.5 s: 0.4 s is still inside it, and the further 0.15 s makes 0.55 s, just
        // past its end.
        host.StepSeconds(0.4);
        Assert.True(animator.IsInState("Jump"));
        host.StepSeconds(0.15);

        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Events_fire_at_their_moment_once_per_loop()
    {
        var (host, model, animator) = Live();
        using var _ = host;
        var fighter = model.GetComponent<Fighter>()!;
        animator.SetTrigger("Attack");

        host.StepSeconds(0.45);
        Assert.Empty(fighter.Blows);
        Assert.Equal(1, fighter.Looks);
        host.StepSeconds(3.1);

        // Blows at 0.5, 1.5, 2.5 and 3.5 s after the trigger (to within a frame); looks at 0.1, 1.1, 2.1, 3.1.
        Assert.Equal(4, fighter.Blows.Count);
        // The trigger was sent before the first step, so clock times can stand for times since the
        // trigger. The tolerance is a little over one frame of 1/60 s.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0.5 + i, fighter.Blows[i], 0.02);
        }

        Assert.Equal(4, fighter.Looks);
    }

    /// <summary>
    /// The count is the number of blows at 0.5, 1.5, 2.5 and so on within 4.2 s times the speed. At
    /// speed 4 that is 16.8 s of clip, with the last blow at 16.5, hence 17. Each 0.3 s frame then
    /// covers 1.2 s of clip, so a single one can pass two blows, as from 2.4 to 3.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 4)]
    [InlineData(0.3f, 2f, 8)]
    [InlineData(0.3f, 4f, 17)]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(1f / 60f, 0.5f, 2)]
    public void Long_frames_and_fast_playback_fire_each_event_once_for_every_loop_passed(float frameSeconds, float speed, int expectedBlows)
    {
        var (host, model, animator) = Live(frameSeconds);
        using var _ = host;

        // Every long frame counts in full here, not just the few steps a frame normally catches up on.
        host.Engine.Time.MaximumStepsPerFrame = 20;
        animator.Speed = speed;
        animator.SetTrigger("Attack");

        host.StepSeconds(4.2);

        Assert.Equal(expectedBlows, model.GetComponent<Fighter>()!.Blows.Count);
    }

    [Fact]
    public void Events_reach_every_component_of_the_object_that_has_the_operation()
    {
        var (host, model, animator) = Live();
        using var _ = host;
        var relay = model.AddComponent<Relay>();
        model.AddComponent<Bystander>();
        var childRelay = model.FindByPath("Body/ArmR")!.AddComponent<Relay>();
        animator.SetTrigger("Attack");

        // Long enough for the blows at 0.5 and 1.5. Both components on the animator's own object
        // get them, while the relay on the child limb gets none.
        host.StepSeconds(1.6);

        Assert.Equal(2, model.GetComponent<Fighter>()!.Blows.Count);
        Assert.Equal(2, relay.Blows);
        Assert.Equal(0, childRelay.Blows);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_fires_nothing()
    {
        var (host, model, animator) = Live();
        using var _ = host;
        animator.SetTrigger("Attack");
        // Stops between the look at 0.1 and the blow at 0.5, so no blow has fallen yet and the arm
        // is in mid-swing.
        host.StepSeconds(0.3);
        var arm = model.FindByPath("Body/ArmR")!;
        Quaternion held = arm.LocalRotation;

        animator.Enabled = false;
        host.StepSeconds(2);

        Assert.Empty(model.GetComponent<Fighter>()!.Blows);
        Assert.Equal(held, arm.LocalRotation);
        animator.Enabled = true;
        // Going on from 0.3 s, the clip reaches 0.6 and passes the blow once. Had enabling
        // restarted the state, it would only reach 0.3 and give none.
        host.StepSeconds(0.3);
        Assert.Single(model.GetComponent<Fighter>()!.Blows);
    }

    [Fact]
    public void Clips_pose_named_limbs_from_their_rest_pose_and_a_new_state_puts_unused_limbs_back()
    {
        var (host, model, animator) = Live();
        using var _ = host;
        var arm = model.FindByPath("Body/ArmR")!;
        animator.SetTrigger("Walk");

        host.StepSeconds(0.25);

        // A quarter of the swing: the arm is pitched 90 degrees, still at its rest position.
        Assert.Equal(90f, arm.LocalEulerAngles.X, 0);
        Assert.Equal(new Vector3(0.4f, 1.2f, 0f), arm.LocalPosition);
        animator.SetTrigger("Idle");
        // One frame is enough to bring back the arm, for which Idle has no curve.
        host.StepFrame();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void Copies_of_a_template_or_a_live_model_share_its_clips_but_each_moves_its_own_limbs()
    {
        using var host = new HeadlessHost();
        var template = FootmanModel(FootmanController());
        var a = host.Engine.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = host.Engine.Scene.Instantiate(template, Vector3.UnitX, Quaternion.Identity);
        // The controller is one shared object, so play time and limb bindings must belong to each
        // animator; otherwise moving one copy would disturb the others.
        Assert.Same(a.GetComponent<Animator>()!.Controller, b.GetComponent<Animator>()!.Controller);

        a.GetComponent<Animator>()!.SetTrigger("Walk");
        host.StepSeconds(0.25);

        Assert.Equal(90f, a.FindByPath("Body/ArmR")!.LocalEulerAngles.X, 0);
        Assert.Equal(Quaternion.Identity, b.FindByPath("Body/ArmR")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, template.FindByPath("Body/ArmR")!.LocalRotation);
        Assert.True(b.GetComponent<Animator>()!.IsInState("Idle"));

        // A copy of the live, playing one plays on too, moving its own arm.
        var c = host.Engine.Scene.Instantiate(a, Vector3.UnitZ, Quaternion.Identity);
        var cArm = c.FindByPath("Body/ArmR")!;
        Quaternion copiedPose = cArm.LocalRotation;
        host.StepSeconds(0.25);
        // No trigger was sent to this copy, so it took its state from the one it was copied from.
        Assert.True(c.GetComponent<Animator>()!.IsInState("Walk"));
        Assert.NotEqual(copiedPose, cArm.LocalRotation);
    }

    [Fact]
    public void A_copy_made_ahead_binds_its_limbs_at_its_first_pose_without_allocating_and_rests_as_they_stood_then()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var template = FootmanModel(FootmanController());
        // Two copies are made ahead: one to warm up the code paths, one to measure.
        Assert.Equal(2, scene.Prepare(template, 2));

        // The first copy runs every path once (the runtime's first calls allocate).
        scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!.SetTrigger("Walk");
        host.StepSeconds(0.5);

        var copy = scene.Instantiate(template, Vector3.UnitX, Quaternion.Identity);
        var arm = copy.FindByPath("Body/ArmR")!;
        var moved = new Vector3(0.5f, 1f, 0.25f);
        // Moved after the copy is made but before its first pose, so the test can tell which of
        // the two moments fixes the rest pose.
        arm.LocalPosition = moved;
        copy.GetComponent<Animator>()!.SetTrigger("Walk");
        // The counter covers this thread alone, and the window holds just the frame in which the
        // limbs are bound.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrame();
        long firstPose = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepSeconds(0.25);
        Assert.NotEqual(Quaternion.Identity, arm.LocalRotation);

        // Back to idle, the arm returns to where it stood at the first pose, not to the template's rest.
        copy.GetComponent<Animator>()!.SetTrigger("Idle");
        host.StepFrame();
        Assert.Equal(0L, firstPose);
        Assert.Equal((moved, Quaternion.Identity), (arm.LocalPosition, arm.LocalRotation));
    }

    [Fact]
    public void A_clip_in_use_is_closed_to_changes()
    {
        var clip = new AnimationClip("Spin", 1f);
        var controller = new AnimatorController().State("Spin", clip);
        // Neither a scene nor a frame is needed: once the controller is assigned, it and its clip
        // refuse changes. Since copies share them, a late change would reach every animator using
        // them.
        new SceneObject("Model").AddComponent<Animator>().Controller = controller;

        Assert.Throws<InvalidOperationException>(() => clip.Event(0.5f, "Late"));
        Assert.Throws<InvalidOperationException>(() => controller.State("Other", new AnimationClip("Other", 1f)));
    }
}
