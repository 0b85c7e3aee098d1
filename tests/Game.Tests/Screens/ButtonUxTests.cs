/*
 * Checks button feedback (move, scale, colour, alpha and rotation effects) by driving simulated
 * time and comparing a button's transform and image with their rest values. Rig builds a canvas
 * with the button under test and a second plain button, lets each test set the effects, and steps
 * once before handing over. Tests then trigger a click or a roll-over handler, step for a known
 * time and assert partway or after the end. The last test skips Rig and moves the real pointer
 * over a lobby button.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

public class ButtonUxTests
{
    /// <summary>
    /// Owns its ScreenWorld and disposes it, so each test holds the rig in a using declaration. The
    /// button rests at (20, 30), the base for the positions the tests expect.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(Action<WButtonUx> configure)
        {
            World = new ScreenWorld();
            var runtime = World.Runtime;
            var canvas = ScreenKit.Canvas(runtime);
            // A second live button, 300 units to the side, lets a test click something other than
            // the button under test.
            var other = ScreenKit.Node(canvas.Transform, "Other", ScreenKit.Anchor.Centre, new Vector2(300, 0), new Vector2(100, 50));
            other.AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
            using (runtime.Batch())
            {
                Object = ScreenKit.Node(canvas.Transform, "Btn_Ux", ScreenKit.Anchor.Centre, new Vector2(20, 30), new Vector2(200, 80));
                Image = Object.AddComponent<Image>(i => i.Color = Color.White);
                Object.AddComponent<Button>();
                Object.AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
                Ux = Object.AddComponent<WButtonUx>(u =>
                {
                    // The default duration is set before configure runs, so a test can override
                    // it, as the 0.4 s roll-over test does.
                    u.effectTime = 0.2f;
                    configure(u);
                });
            }
            World.Step();
        }

        public ScreenWorld World { get; }

        public SceneObject Object { get; }

        public Image Image { get; }

        public WButtonUx Ux { get; }

        public RectTransform Rect => Object.GetComponent<RectTransform>()!;

        /// <summary>
        /// Calls the button's click method directly, so no pointer position or hit test is
        /// involved.
        /// </summary>
        public void Click() => Object.GetComponent<WButtonEx>()!.OnButtonClick();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Compares colours by their distance in RGBA space, so an alpha difference counts as much as a
    /// hue difference. Callers that check colour during an alpha pulse therefore set A to 1 first.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        var d = expected.ToVector4() - actual.ToVector4();
        Assert.True(d.Length() < 0.002f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_rest_values_are_captured_when_enabled()
    {
        using var rig = new Rig(u => u.isMove = true);
        Assert.Equal(new Vector2(20, 30), rig.Ux.basicPos);
        Assert.Equal(Vector3.One, rig.Ux.localScale);
        Assert.Same(rig.Rect, rig.Ux.rectTransform);
    }

    [Fact]
    public void A_click_pulse_runs_out_and_back_over_two_legs()
    {
        using var rig = new Rig(u =>
        {
            u.isMove = true;
            u.moveOffset = new Vector2(10, 0);
        });
        rig.Click();
        Assert.True(rig.Ux.isMoving);

        rig.World.StepSeconds(0.2f);
        // At the end of the first 0.2 s leg the X must lie near 26, between 25.4 and 26.6, against
        // a rest X of 20 and an offset of 10.
        Assert.Equal(26f, rig.Rect.AnchoredPosition.X, 0.6f);
        rig.World.StepSeconds(0.1f);
        Assert.True(rig.Ux.isMoving, "a 0.2 s click pulse takes 0.4 s");

        // Brings the total to 0.42 s, just past the two legs of 0.2 s each. The position must then
        // equal the rest value exactly, with no leftover drift.
        rig.World.StepSeconds(0.12f);
        Assert.False(rig.Ux.isMoving);
        Assert.Equal(new Vector2(20, 30), rig.Rect.AnchoredPosition);
    }

    [Fact]
    public void Scale_colour_and_alpha_pulses_return_to_where_they_started()
    {
        using var rig = new Rig(u =>
        {
            u.isScale = true;
            u.scaleSize = 1.5f;
            u.isColorChange = true;
            u.colorValue = Color.Red;
            u.isTransparent = true;
            u.transparentValue = 0.5f;
        });
        rig.Click();
        // Mid-pulse, while the colour tween runs: the colour stays the rest colour, never on its way to red.
        for (var i = 0; i < 12; i++)
        {
            rig.World.Step();
            Assert.True(rig.Ux.isColorChanging, $"no colour pulse running at frame {i}");
            AssertColor(Color.White, rig.Image.Color with { A = 1f }); // the alpha pulse runs alongside
        }
        // The loop has already used 12 frames, so only the remainder is stepped to land on 0.2 s
        // in total. With a frame time of 1/60 s that remainder is about zero.
        rig.World.StepSeconds(0.2f - (12 * rig.World.Host.FrameTime));
        Assert.Equal(1.35f, rig.Object.Transform.LocalScale.X, 0.03f);
        Assert.Equal(0.5f, rig.Image.Alpha, 0.03f);
        AssertColor(Color.White, rig.Image.Color with { A = 1f });
        rig.World.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        Assert.Equal(1f, rig.Image.Alpha, 0.001f);
        // The click pulse of the colour goes to the rest colour, never to the roll-over colour.
        AssertColor(Color.White, rig.Image.Color);
        Assert.False(rig.Ux.isScaling || rig.Ux.isColorChanging || rig.Ux.isTransparenting);
    }

    [Fact]
    public void Roll_over_then_exit_ends_at_the_rest_state_and_the_starting_rotation()
    {
        using var rig = new Rig(u =>
        {
            u.isRotate = true;
            u.isScale = true;
            u.scaleSize = 1.2f;
            u.isColorChange = true;
            u.colorValue = Color.Yellow;
        });
        var start = rig.Object.Transform.LocalRotation;
        // The handlers are called directly with the button's own object name in place of pointer
        // events.
        rig.Ux.WButtonEx_BtnOnRollOver("Btn_Ux");
        rig.World.StepSeconds(0.25f);
        Assert.Equal(1.2f, rig.Object.Transform.LocalScale.X, 0.001f);
        AssertColor(Color.Yellow, rig.Image.Color);
        Assert.Equal(10f, rig.Object.Transform.LocalEulerAngles.Z, 0.1f);

        // Selecting the button first makes the null check below meaningful: it proves that the
        // exit handler cleared the selection.
        rig.World.Runtime.UI.SetSelected(rig.Object);
        rig.Ux.WButtonEx_BtnOnExit("Btn_Ux");
        Assert.Null(rig.World.Runtime.UI.CurrentSelected);
        rig.World.StepSeconds(0.3f);
        Assert.Equal(1f, rig.Object.Transform.LocalScale.X, 0.001f);
        AssertColor(Color.White, rig.Image.Color);
        // A quaternion and its negation describe the same rotation, hence the absolute value. A
        // dot product above 0.99999 means the two rotations differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(start, rig.Object.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Exit_waits_for_running_effects_before_going_back()
    {
        using var rig = new Rig(u =>
        {
            u.isScale = true;
            u.scaleSize = 2f;
        });
        rig.Ux.WButtonEx_BtnOnRollOver("Btn_Ux");
        rig.World.StepSeconds(0.1f);
        rig.Ux.WButtonEx_BtnOnExit("Btn_Ux");
        // Only 0.18 s of the 0.2 s roll-over has passed here. Had the exit started the way back at
        // 0.1 s, the scale would be falling instead of nearing 2.
        rig.World.StepSeconds(0.08f);
        Assert.True(rig.Object.Transform.LocalScale.X > 1.7f, "the roll-over runs out first");
        rig.World.StepSeconds(0.4f);
        Assert.Equal(1f, rig.Object.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void A_click_while_the_roll_over_move_runs_skips_the_move_pulse_only()
    {
        using var rig = new Rig(u =>
        {
            u.isMove = true;
            u.moveOffset = new Vector2(0, 20);
            u.scaleSize = 1.5f;
            u.effectTime = 0.4f;
        });
        rig.Ux.WButtonEx_BtnOnRollOver("Btn_Ux");
        rig.World.StepSeconds(0.1f);
        // Scaling is switched on only after the roll-over began, so the move alone is running when
        // the click arrives and the scale pulse is free to start.
        rig.Ux.isScale = true;
        rig.Click();
        Assert.True(rig.Ux.isScaling, "the scale pulse runs");
        // At 0.45 s the 0.4 s roll-over is over and Y is 30 + 20 = 50. A move pulse started by the
        // click would take 0.8 s and still be running.
        rig.World.StepSeconds(0.35f);
        Assert.Equal(50f, rig.Rect.AnchoredPosition.Y, 0.5f); // the roll-over move reached its end untouched
        Assert.False(rig.Ux.isMoving);
    }

    [Fact]
    public void Clicks_of_other_buttons_and_clicks_while_disabled_do_nothing()
    {
        using var rig = new Rig(u =>
        {
            u.isScale = true;
            u.scaleSize = 2f;
        });
        rig.World.Find("Other").GetComponent<WButtonEx>()!.OnButtonClick();
        Assert.False(rig.Ux.isScaling);

        rig.Ux.Enabled = false;
        rig.Click();
        Assert.False(rig.Ux.isScaling);
    }

    [Fact]
    public void The_pointer_entering_and_leaving_a_lobby_button_runs_its_feedback()
    {
        using var world = new ScreenWorld();
        world.OpenScreen("Robby");
        var start = world.Find("Btn_Start");
        // The rest scale is read from the screen, so the growth and the return are measured
        // relative to whatever size the lobby gives the button.
        var rest = start.Transform.LocalScale;
        world.Input.MovePointer(world.ScreenCentre(start));
        world.StepSeconds(0.3f);
        Assert.True(start.Transform.LocalScale.X > rest.X * 1.03f, "hover grows the button");

        world.Input.MovePointer(new Vector2(5, 5));
        world.StepSeconds(0.4f);
        Assert.Equal(rest.X, start.Transform.LocalScale.X, 0.001f);
    }
}
