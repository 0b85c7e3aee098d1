using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Interaction;

/// <summary>
/// A match played with keys alone, and one with the gamepad alone: the highlight goes to a block, it is picked,
/// grabbed and pulled out through the hand's bounded force until it reaches the floor, the computer plays its turn,
/// and the match runs to a result whose card the keys then use.
/// </summary>
public class KeysMatchTests : IDisposable
{
    private readonly MatchWorld world = new();
    private readonly Sound.RecordingAudio audio = new();

    public KeysMatchTests() => world.Runtime.Audio.AttachBackend(audio);

    public void Dispose() => world.Dispose();

    private WBlockKeys Keys => world.Runtime.FindObjectOfType<WBlockKeys>()!;

    private WBlockDrag Hand => world.Manager.player1!.GetComponent<WBlockDrag>()!;

    private void Tap(Key key)
    {
        world.Input.PressKey(key);
        world.Step();
        world.Input.ReleaseKey(key);
        world.Step();
    }

    private void Tap(PadButton button)
    {
        world.Input.PressPadButton(button);
        world.Step();
        world.Input.ReleasePadButton(button);
        world.Step();
    }

    /// <summary>Which way along the camera's table directions slides <paramref name="block"/> out along its length.</summary>
    private Vector2 OutAlongLength(SceneObject block)
    {
        var camera = Camera.GetMain(world.Runtime)!.Transform;
        var right = Vector3.Normalize(camera.Right with { Y = 0 });
        var ahead = Vector3.Normalize(camera.Forward with { Y = 0 });
        var length = block.Transform.Forward; // blocks are 1 x 0.6 x 3: long along their own Z
        var across = Vector3.Dot(length, right);
        var along = Vector3.Dot(length, ahead);
        // Out is away from the tower's axis along the block's length; a middle block goes either way.
        var centre = world.Manager.pTovik!.Transform.Position;
        var side = Vector3.Dot(block.Transform.Position - centre, length);
        var sign = side < -0.05f ? -1f : 1f;
        return MathF.Abs(across) > MathF.Abs(along) ? new Vector2(sign * MathF.Sign(across), 0) : new Vector2(0, sign * MathF.Sign(along));
    }

    private static Key KeyFor(Vector2 d) => d.X > 0 ? Key.Right : d.X < 0 ? Key.Left : d.Y > 0 ? Key.Up : Key.Down;

    [Fact]
    public void Keys_alone_pull_a_block_out_hand_the_turn_on_and_play_the_match_to_a_result()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 0);
        world.Runtime.Audio.MasterVolume = 1f; // a development start leaves the sound switch off
        Assert.True(world.RunUntil(() => world.Message(0) == WGameManager.MsgSelect, 5f));
        world.StepSeconds(1f);

        // The first arrow puts the highlight on a block; more arrows move it across the tower.
        Tap(Key.Up);
        Assert.True(Keys.OwnsKeys);
        var first = Keys.Highlighted;
        Assert.NotNull(first);
        Assert.Same(first, Hand.Hovered);
        Tap(Key.Left);
        Assert.NotSame(first, Keys.Highlighted);
        Tap(Key.Right);
        var block = Keys.Highlighted!;
        Assert.True(WBlockDrag.IsDraggable(block));

        Tap(Key.Return);
        Assert.Same(block, Hand.Picked);
        Assert.Equal(1, audio.StartsOf(WSounds.Pick));
        world.StepSeconds(0.8f); // the camera glides onto it
        Tap(Key.Return);
        Assert.True(Hand.IsHolding);
        Assert.Equal(1, audio.StartsOf(WSounds.Grab));

        // Held, the arrow slides it out through the bounded pull; it never outruns the hand's speed cap.
        var key = KeyFor(OutAlongLength(block));
        var body = block.GetComponent<Engine.Physics.Rigidbody>()!;
        var fastest = 0f;
        world.Input.PressKey(key);
        for (var i = 0; i < 600 && block.IsAlive && world.Floor.cntCheck == 0; i++)
        {
            world.Step();
            if (block.IsAlive && Hand.IsHolding)
                fastest = MathF.Max(fastest, body.Velocity.Length());
            // Out of its floor it is let go, and falls.
            if (block.IsAlive && Vector3.Distance(block.Transform.Position with { Y = 0 }, world.Manager.pTovik!.Transform.Position with { Y = 0 }) > 3.2f && Hand.IsHolding)
            {
                world.Input.ReleaseKey(key);
                Tap(Key.Return);
            }
        }
        world.Input.ReleaseKey(key);
        Assert.Equal(1, world.Floor.cntCheck);
        Assert.InRange(fastest, 0.3f, WBlockDrag.MaxSpeed + 0.05f);
        // The slide sounded while the block moved, louder and higher as it went faster, and stopped with the grab.
        var slide = Assert.Single(audio.Voices, v => v.Clip == WSounds.Slide);
        Assert.Contains(slide.Volumes, v => v > 0.3f);
        Assert.False(slide.IsPlaying);

        // The computer plays its turn; then the player's turn runs out: a result.
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com, 10f), $"the turn did not pass: {world.Floor.cntCheck} down, {world.Manager.Result}");
        Assert.True(world.RunUntil(() => world.Manager.IsOver, 120f), "no result: " + string.Join(" | ", world.Log.TakeLast(6)));

        // The result card takes the keys: its button has the focus and Enter uses it.
        world.StepSeconds(1.5f);
        Assert.False(Keys.OwnsKeys);
        Tap(Key.Down);
        Assert.Equal("Btn_Winner_Next", world.Runtime.UI.Navigation.Focused?.Name);
        Tap(Key.Return);
        Assert.True(world.RunUntil(() => world.Runtime.Scenes.LoadedScenes.Any(s => s.Name == "CreateBlock2") && world.Runtime.FindObjectOfType<WBlockKeys>() is null, 5f));
        // The match gave the keys back to the screens.
        Assert.True(world.Runtime.UI.Navigation.Enabled);
    }

    [Fact]
    public void The_pad_alone_picks_grabs_pulls_a_block_out_and_orbits_and_zooms_the_camera()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 0);
        Assert.True(world.RunUntil(() => world.Message(0) == WGameManager.MsgSelect, 5f));
        world.StepSeconds(1f);
        var nav = Camera.GetMain(world.Runtime)!.SceneObject.GetComponent<CameraNav>()!;

        // The right stick orbits, the triggers zoom.
        var (x0, distance0) = (nav.x, nav.distance);
        world.Input.SetPadStick(left: false, new Vector2(1f, 0f));
        world.Input.SetPadTriggers(0f, 1f);
        world.StepSeconds(0.5f);
        world.Input.SetPadStick(left: false, Vector2.Zero);
        world.Input.SetPadTriggers(0f, 0f);
        world.Step();
        Assert.InRange(nav.x - x0, 0.4f * WBlockKeys.OrbitRate * 0.5f, 1.1f * WBlockKeys.OrbitRate * 0.5f);
        Assert.True(nav.distance < distance0);

        Tap(PadButton.DPadUp);
        var block = Keys.Highlighted!;
        Tap(PadButton.A);
        Assert.Same(block, Hand.Picked);
        world.StepSeconds(0.8f);
        Tap(PadButton.A);
        Assert.True(Hand.IsHolding);

        world.Input.SetPadStick(left: true, OutAlongLength(block));
        for (var i = 0; i < 600 && block.IsAlive && world.Floor.cntCheck == 0; i++)
        {
            world.Step();
            if (block.IsAlive && Hand.IsHolding && Vector3.Distance(block.Transform.Position with { Y = 0 }, world.Manager.pTovik!.Transform.Position with { Y = 0 }) > 3.2f)
            {
                world.Input.SetPadStick(left: true, Vector2.Zero);
                Tap(PadButton.A);
            }
        }
        world.Input.SetPadStick(left: true, Vector2.Zero);
        Assert.Equal(1, world.Floor.cntCheck);
        // The turn goes to the second player, whose hand the pad now drives.
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_2p, 10f));
        world.StepSeconds(1.5f);
        Tap(PadButton.DPadUp);
        Assert.NotNull(Keys.Highlighted);
        Tap(PadButton.A);
        Assert.Same(Keys.Highlighted, world.Manager.player2!.GetComponent<WBlockDrag>()!.Picked);
    }
}
