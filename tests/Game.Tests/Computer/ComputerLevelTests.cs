using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Interaction;
using Game.Tests.Match;
using Game.Tests.Screens;

namespace Game.Tests.Computer;

/// <summary>The computer's three levels: chosen in the lobby, an easy one that errs, a hard one that looks ahead.</summary>
public class ComputerLevelTests
{
    private static SceneObject MiddleBlock(WGameManager manager, int k)
    {
        var floors = manager.BlockSet!.m_nFloorNum;
        var floor = floors / 2;
        return WBlockChooser.FindBlock(manager.pTovik!.Transform, 3 * floor - 2 + k)!;
    }

    private static Vector3 Push(SceneObject block, int shotPower) =>
        block.Transform.Forward * WShotPower.PushForce(shotPower, block.GetComponent<WBlock>()!.floor);

    [Theory]
    [InlineData("Easy", WComputer.ComputerLevel.Easy)]
    [InlineData("Hard", WComputer.ComputerLevel.Hard)]
    [InlineData("Normal", WComputer.ComputerLevel.Normal)]
    [InlineData("", WComputer.ComputerLevel.Normal)]
    [InlineData("Expert", WComputer.ComputerLevel.Normal)]
    public void The_match_plays_the_level_stored_by_the_lobby(string stored, WComputer.ComputerLevel level)
    {
        using var world = new MatchWorld();
        if (stored.Length > 0)
            world.Runtime.Prefs.SetString(WPrefKeys.ComLevel, stored);
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        Assert.Equal(level, world.Computer.level);
        Assert.Contains($"Computer level: {level}", world.Log);
    }

    [Theory]
    [InlineData("", "Level_Hard")]
    [InlineData("", "Level_Easy Level_Easy")]
    [InlineData("Hard", "Level_Normal Level_Hard Level_Easy")]
    [InlineData("Easy", "Level_Hard Level_Hard Level_Normal")]
    public void The_level_toggles_show_and_store_one_level_after_any_presses(string stored, string presses)
    {
        using var world = new ScreenWorld();
        if (stored.Length > 0)
            world.Runtime.Prefs.SetString(WPrefKeys.ComLevel, stored);
        world.OpenScreen("Robby");
        var level = stored.Length > 0 ? stored : "Normal";
        AssertShows(world, level);
        foreach (var press in presses.Split(' '))
        {
            world.Click(press);
            level = press["Level_".Length..];
            AssertShows(world, level);
            Assert.Equal(level, world.Runtime.Prefs.GetString(WPrefKeys.ComLevel));
        }

        static void AssertShows(ScreenWorld world, string level)
        {
            var on = RobbyManager.LevelToggleNames.Where(n => world.Find(n).GetComponent<Toggle>()!.IsOn).ToArray();
            Assert.Equal(new[] { "Level_" + level }, on);
        }
    }

    [Fact]
    public void The_look_ahead_scores_a_clean_push_better_than_a_stuck_or_wild_one_and_alike_on_any_thread()
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        world.StepSeconds(1f);
        var power = world.Computer._shotPower;
        var block = MiddleBlock(world.Manager, 1);
        var side = MiddleBlock(world.Manager, 0);
        var candidates = new[]
        {
            new WPushLookahead.Candidate(block, Push(block, power) * 0.05f),
            new WPushLookahead.Candidate(block, Push(block, power)),
            new WPushLookahead.Candidate(side, Push(side, power)),
            new WPushLookahead.Candidate(block, Push(block, power) * 1.3f, block.Transform.Position + block.Transform.Right * 0.45f),
        };
        var before = world.Manager.pTovik!.Transform.Children.Select(c => c.Position).ToArray();

        using var parallel = new WPushLookahead(world.Runtime.Physics, candidates);
        using var inOrder = new WPushLookahead(world.Runtime.Physics, candidates, parallel: false);
        var scores = parallel.Scores();
        Assert.Equal(inOrder.Scores(), scores);
        Assert.True(scores[0] >= WPushLookahead.StuckPenalty, $"a push too weak to move the block scored {scores[0]}");
        Assert.True(scores[1] < scores[0], $"clean {scores[1]} against stuck {scores[0]}");
        Assert.True(scores[1] < scores[3], $"clean {scores[1]} against off-centre {scores[3]}");
        Assert.NotEqual(candidates[0], parallel.Best());
        Assert.Equal(before, world.Manager.pTovik!.Transform.Children.Select(c => c.Position).ToArray());
    }

    [Fact]
    public void The_hard_computer_takes_a_tried_push_within_its_usual_time_and_the_player_gets_their_own_view_back()
    {
        using var world = new MatchWorld(frameTime: 0.05f);
        world.Runtime.Prefs.SetString(WPrefKeys.ComLevel, "Hard");
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        world.Computer.Random = new Random(5);
        world.Runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
        {
            p.gManager = world.Manager;
            p.thinkSeconds = 2.5f;
            p.Random = new Random(6);
        });
        Assert.True(world.RunUntil(() => WComputer.comState == WComputer.ComputerState.Search, 15f), "the computer's turn never came");
        var searched = world.Runtime.Time.Time;
        Assert.True(world.RunUntil(() => WComputer.comState == WComputer.ComputerState.Push, 10f));
        Assert.InRange(world.Runtime.Time.Time - searched, 4.0 * 0.85, 4.0 * 1.25 + 0.2);
        var pushed = world.Computer.selectedBlock!;
        Assert.True(world.RunUntil(() => world.Computer.Pushes == 1, 1f));
        Assert.Equal("looked ahead", world.Computer.LastPushKind);

        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_1p || world.ResultText is { Length: > 0 }, 15f));
        Assert.Equal("", world.ResultText);
        Assert.False(pushed.IsAlive);

        // The camera glides from the pushed block back to the view the player had when the computer's turn began.
        var nav = Camera.GetMain(world.Runtime)!.SceneObject.GetComponent<CameraNav>()!;
        world.StepSeconds(WGameManager.TowerViewSeconds + 0.2f);
        var mine = world.Manager.PlayerView;
        Assert.NotNull(mine);
        Assert.Equal(mine.Value.Yaw, nav.x, 1);
        Assert.Equal(mine.Value.Pitch, nav.y, 1);
        Assert.Equal(mine.Value.Distance, nav.distance, 1);
        Assert.True(Vector3.Distance(mine.Value.Target, nav.target!.Position) < 0.05f, $"the camera looks at {nav.target.Position}, the player looked at {mine.Value.Target}");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_hard_computer_weighs_every_block_it_may_push_from_both_ends_and_its_choice_depends_only_on_the_seed()
    {
        (string Tried, string Block) Turn(out int expected)
        {
            using var world = new MatchWorld(frameTime: 0.05f);
            world.Runtime.Prefs.SetString(WPrefKeys.ComLevel, "Hard");
            world.StartMatch(WState.EPlayMode.e1PvsCom);
            world.Computer.Random = new Random(11);
            world.Runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
            {
                p.gManager = world.Manager;
                p.thinkSeconds = 2.5f;
                p.Random = new Random(12);
            });
            Assert.True(world.RunUntil(() => WComputer.comState == WComputer.ComputerState.Select, 20f), "the computer's turn never came");
            // What it may push: the blocks of the middle floors, only those of full floors while any is full.
            var tower = world.Manager.pTovik!.Transform;
            var floors = world.Computer.floorNum;
            var full = WBlockChooser.AnyFullMiddleFloor(tower, floors);
            expected = 2 * tower.Children.Count(c => WBlockChooser.IsPresent(c) && c.SceneObject.GetComponent<WBlock>() is { } b
                && b.floor > 1 && b.floor < floors && (!full || WBlockChooser.CountOnFloor(tower, b.floor) == 3));
            Assert.True(world.RunUntil(() => world.Computer.Pushes == 1, 10f));
            var tried = world.Runtime.Log.Texts.Last(t => t.StartsWith("Computer (Hard) tried ", StringComparison.Ordinal));
            var pushed = world.Computer.selectedBlock!;
            return (tried, pushed.Name);
        }

        var first = Turn(out var expected);
        Assert.StartsWith($"Computer (Hard) tried {expected} pushes ", first.Tried);
        Assert.True(expected >= 40, $"only {expected} pushes to weigh");
        var second = Turn(out _);
        Assert.Equal(first.Block, second.Block);
        Assert.Equal(first.Tried.Split(" (")[0], second.Tried.Split(" (")[0]);
    }

    [Fact]
    public void The_easy_computer_now_and_then_pushes_off_centre_or_too_hard()
    {
        using var world = new PlayWorld();
        WState.ResetForLaunch();
        try
        {
            var rig = new TowerRig(world, 10);
            var block = world.Runtime.CreateObject("TovikBlock1", rig.Tower.Transform.Parent);
            block.Transform.Position = new Vector3(20f, 30f, 0f);
            block.AddComponent<WBlock>(b => b.floor = 5);
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.6f, 3f));
            var body = block.AddComponent<Rigidbody>(r =>
            {
                r.Mass = 10f;
                r.UseGravity = false;
            });
            var seat = world.Runtime.CreateObject("Com");
            var computer = seat.AddComponent<WComputer>(c =>
            {
                c.topPanel = rig.Panel;
                c.level = WComputer.ComputerLevel.Easy;
                c.Random = new Random(3);
            });
            computer.SetBlockInfo(rig.Tower, 10);
            world.Step(2);
            var clean = (5000f - 500f) / 10f * 0.02f;

            var kinds = new List<string>();
            for (var turn = 0; turn < 24; turn++)
            {
                block.Transform.Position = new Vector3(20f, 30f, 0f);
                block.Transform.Rotation = Quaternion.Identity;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                computer.selectedBlock = block;
                computer.SetState(WComputer.ComputerState.Push);
                world.StepSeconds(0.2f);
                kinds.Add(computer.LastPushKind);
                var speed = Vector3.Dot(body.Velocity, block.Transform.Forward);
                switch (computer.LastPushKind)
                {
                    case "push":
                        Assert.Equal(clean, speed, 2);
                        Assert.True(body.AngularVelocity.Length() < 1e-3f);
                        break;
                    case "too hard":
                        Assert.InRange(body.Velocity.Length(), clean * 2.45f, clean * 3.55f);
                        Assert.InRange(speed / body.Velocity.Length(), MathF.Cos(26f * MathF.PI / 180f), MathF.Cos(11f * MathF.PI / 180f));
                        break;
                    case "off-centre":
                        Assert.True(body.AngularVelocity.Length() > 0.5f, $"an off-centre push did not twist the block: {body.AngularVelocity}");
                        break;
                    default:
                        Assert.Fail($"unknown push kind '{computer.LastPushKind}'");
                        break;
                }
                world.StepSeconds(2.5f);
            }
            Assert.Contains("push", kinds);
            Assert.Contains("too hard", kinds);
            Assert.Contains("off-centre", kinds);
            Assert.InRange(kinds.Count(k => k != "push"), 4, 16);
        }
        finally
        {
            WState.ResetForLaunch();
        }
    }
}
