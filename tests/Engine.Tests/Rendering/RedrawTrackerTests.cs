using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// What the window backend redraws of its kept 3D picture: a small scene (a board, two blocks, a light, a camera
/// looking down at them) tracked frame by frame.
/// </summary>
public class RedrawTrackerTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // Slanted, so a block's shadow reaches well past the block on the screen.
    private static readonly Vector3 Sunlight = new(-1f, -1f, 0.3f);

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            var cam = World.Runtime.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 6, -14);
            cam.Transform.LookAt(new Vector3(0, 1, 0));
            var sun = World.Runtime.CreateObject("Sun");
            Light = sun.AddComponent<DirectionalLight>();
            sun.Transform.LookAt(Sunlight);
            Board = Renderer("Board", new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20));
            Left = Renderer("Left", new Vector3(-3, 1, 0), Vector3.One);
            Right = Renderer("Right", new Vector3(3, 1, 0), Vector3.One);
            Tracker.Shadows = true;
            Tracker.ShadowReach = 0.05f;
        }

        public TestWorld World { get; } = new();

        public RedrawTracker Tracker { get; } = new();

        public Camera Camera { get; }

        public DirectionalLight Light { get; }

        public MeshRenderer Board { get; }

        public MeshRenderer Left { get; }

        public MeshRenderer Right { get; }

        public MeshRenderer Renderer(string name, Vector3 position, Vector3 size)
        {
            var obj = World.Runtime.CreateObject(name);
            obj.Transform.Position = position;
            obj.Transform.LocalScale = size;
            return obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(new Color(0.8f, 0.6f, 0.4f)));
        }

        public Redraw Frame()
        {
            World.Step();
            var list = new RenderList();
            list.Build(World.Runtime);
            return Tracker.Track(list, Width, Height);
        }

        /// <summary>Where the light through the middle of a block's top meets the board.</summary>
        public static Vector3 ShadowTip(MeshRenderer r)
        {
            var top = r.Transform.Position + new Vector3(0, r.Transform.LocalScale.Y / 2, 0);
            return top + Sunlight * (top.Y / -Sunlight.Y);
        }

        /// <summary>The screen pixel (bottom-left origin) of a world point.</summary>
        public (int X, int Y) Pixel(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return ((int)p.X, (int)p.Y);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_first_frame_draws_everything_and_an_unchanged_frame_nothing()
    {
        using var s = new Scene();
        Assert.Equal(Redraw.Full(Width, Height), s.Frame());
        Assert.Equal(Redraw.None, s.Frame());
        Assert.Equal(Redraw.None, s.Frame());
    }

    [Fact]
    public void A_moved_block_redraws_where_it_was_where_it_is_and_its_shadow_but_not_the_other_block()
    {
        using var s = new Scene();
        s.Frame();
        s.Frame();
        var from = s.Left.Transform.Position;
        s.Left.Transform.Position = from + new Vector3(0, 0, 1.5f);

        var redraw = s.Frame();
        Assert.Equal(RedrawKind.Region, redraw.Kind);
        var r = redraw.Region;
        Assert.True(r.Contains(s.Pixel(from).X, s.Pixel(from).Y), "where the block was is not redrawn");
        var to = s.Pixel(s.Left.Transform.Position);
        Assert.True(r.Contains(to.X, to.Y), "where the block is is not redrawn");
        var shadow = s.Pixel(Scene.ShadowTip(s.Left));
        Assert.True(r.Contains(shadow.X, shadow.Y), "the block's shadow on the board is not redrawn");
        var other = s.Pixel(s.Right.Transform.Position);
        Assert.False(r.Contains(other.X, other.Y), "the block that stayed is redrawn too");
        Assert.Equal(Redraw.None, s.Frame());
    }

    [Fact]
    public void Without_shadows_a_moved_block_redraws_where_it_was_and_where_it_is_only()
    {
        using var s = new Scene();
        s.Tracker.Shadows = false;
        s.Frame();
        var from = s.Pixel(s.Left.Transform.Position);
        var shadow = s.Pixel(Scene.ShadowTip(s.Left));
        s.Left.Transform.Position += new Vector3(0, 0, 6f);
        var r = s.Frame().Region;
        Assert.True(r.Contains(from.X, from.Y), "where the block was is not redrawn");
        var to = s.Pixel(s.Left.Transform.Position);
        Assert.True(r.Contains(to.X, to.Y), "where the block is is not redrawn");
        Assert.False(r.Contains(shadow.X, shadow.Y), "a shadow is redrawn with shadows off");
    }

    public static TheoryData<string> Changes => new()
    {
        "disabled", "enabled", "destroyed", "created", "recoloured", "retextured", "remeshed", "made see-through", "shadow off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_that_changes_what_it_shows_redraws_its_place(string change)
    {
        using var s = new Scene();
        if (change == "enabled")
            s.Left.Enabled = false;
        s.Frame();
        Assert.Equal(Redraw.None, s.Frame());
        var at = s.Left.Transform.Position;
        switch (change)
        {
            case "disabled":
                s.Left.Enabled = false;
                break;
            case "enabled":
                s.Left.Enabled = true;
                break;
            case "destroyed":
                s.World.Runtime.Destroy(s.Left.SceneObject);
                break;
            case "created":
                at = new Vector3(-3, 1, 4);
                s.Renderer("New", at, Vector3.One);
                break;
            case "recoloured":
                s.Left.SharedMaterial.Color = Color.Red;
                break;
            case "retextured":
                s.Left.Material.Texture = "textures/Wood";
                break;
            case "remeshed":
                s.Left.Mesh = Mesh.Cylinder;
                break;
            case "made see-through":
                s.Left.Material.Color = new Color(1f, 1f, 1f, 0.5f);
                break;
            case "shadow off":
                s.Left.CastShadows = false;
                break;
        }

        var redraw = s.Frame();
        Assert.Equal(RedrawKind.Region, redraw.Kind);
        var p = s.Pixel(at);
        Assert.True(redraw.Region.Contains(p.X, p.Y), $"{change}: its place is not redrawn ({redraw.Region})");
        Assert.Equal(Redraw.None, s.Frame());
    }

    public static TheoryData<string> ViewChanges => new()
    {
        "camera moved", "camera turned", "field of view", "sky", "fog", "light turned", "light dimmed", "shadow strength", "screen resized", "shadows off",
    };

    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void A_change_of_the_view_the_light_or_the_screen_redraws_everything(string change)
    {
        using var s = new Scene();
        s.Frame();
        Assert.Equal(Redraw.None, s.Frame());
        var (width, height) = (Width, Height);
        switch (change)
        {
            case "camera moved":
                s.Camera.Transform.Position += new Vector3(0.01f, 0, 0);
                break;
            case "camera turned":
                s.Camera.Transform.Rotate(new Vector3(0f, 0.5f, 0f));
                break;
            case "field of view":
                s.Camera.FieldOfView = 50f;
                break;
            case "sky":
                s.Camera.SkyTop = Color.Red;
                break;
            case "fog":
                s.Camera.FogDensity = 0.05f;
                break;
            case "light turned":
                s.Light.Transform.Rotate(new Vector3(1f, 0f, 0f));
                break;
            case "light dimmed":
                s.Light.Intensity = 0.5f;
                break;
            case "shadow strength":
                s.Light.ShadowStrength = 0.5f;
                break;
            case "screen resized":
                (width, height) = (1000, 700);
                break;
            case "shadows off":
                s.Tracker.Shadows = false;
                break;
        }
        s.World.Step();
        var list = new RenderList();
        list.Build(s.World.Runtime);
        Assert.Equal(RedrawKind.Full, s.Tracker.Track(list, width, height).Kind);
    }

    [Fact]
    public void Particles_redraw_where_they_are_and_once_more_where_they_were_after_they_are_gone()
    {
        using var s = new Scene();
        var obj = s.World.Runtime.CreateObject("Chips");
        obj.Transform.Position = new Vector3(3, 3, 0);
        var chips = obj.AddComponent<ParticleEmitter>(p =>
        {
            p.Lifetime = 0.05f;
            p.Speed = 0f;
            p.Gravity = 0f;
        });
        s.Frame();
        Assert.Equal(Redraw.None, s.Frame());
        chips.Emit(5);
        var redraw = s.Frame();
        Assert.Equal(RedrawKind.Region, redraw.Kind);
        var p = s.Pixel(obj.Transform.Position);
        Assert.True(redraw.Region.Contains(p.X, p.Y));

        chips.Clear();
        var after = s.Frame();
        Assert.Equal(RedrawKind.Region, after.Kind);
        Assert.True(after.Region.Contains(p.X, p.Y), "where the particles were is left as it was");
        Assert.Equal(Redraw.None, s.Frame());
    }

    [Fact]
    public void A_box_drawn_another_way_redraws_with_its_shadow_and_invalidating_redraws_everything()
    {
        using var s = new Scene();
        s.Frame();
        s.Tracker.AddChanged(s.Right.WorldBounds, castsShadow: true);
        var redraw = s.Frame();
        Assert.Equal(RedrawKind.Region, redraw.Kind);
        var shadow = s.Pixel(Scene.ShadowTip(s.Right));
        Assert.True(redraw.Region.Contains(shadow.X, shadow.Y));
        Assert.Equal(Redraw.None, s.Frame());

        s.Tracker.Invalidate();
        Assert.Equal(RedrawKind.Full, s.Frame().Kind);
        Assert.Equal(Redraw.None, s.Frame());
    }

    [Fact]
    public void A_change_behind_the_camera_redraws_everything_rather_than_guess_its_place()
    {
        using var s = new Scene();
        var behind = s.Renderer("Behind", new Vector3(8, 2, -30), Vector3.One);
        s.Frame();
        behind.Transform.Position += new Vector3(0, 0, -1f);
        Assert.Equal(RedrawKind.Full, s.Frame().Kind);
    }
}
