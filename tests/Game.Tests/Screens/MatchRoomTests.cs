using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Screens;

/// <summary>The match room as the orbit camera sees it, and the opening view of each tower.</summary>
public class MatchRoomTests
{
    public static TheoryData<int> Templates => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_first_view_frames_the_whole_tower_large_and_centred(int template)
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1PvsCom, template);
        world.Step(2);

        var camera = Camera.GetMain(world.Runtime)!;
        var bounds = WFirstView.TowerBounds(world.Manager.BlockSet!.SceneObject)!.Value;
        var points = Corners(bounds).Select(camera.WorldToScreenPoint).ToList();
        var h = camera.PixelHeight;
        var w = camera.PixelWidth;
        var low = points.Min(p => p.Y) / h;
        var high = points.Max(p => p.Y) / h;
        var centreX = (points.Min(p => p.X) + points.Max(p => p.X)) / 2 / w;

        Assert.All(points, p => Assert.True(p.Z > 0f));
        // Whole, and below the turn panels that hang from the top edge (about the top seventh).
        Assert.True(low > 0.04f, $"bottom at {low:F2} of the screen");
        Assert.True(high < 0.86f, $"top at {high:F2} of the screen");
        Assert.True(high - low > 0.4f, $"the tower spans only {high - low:F2} of the screen's height");
        Assert.InRange(centreX, 0.42f, 0.58f);
    }

    /// <summary>
    /// Every pitch, yaw and distance the orbit allows, around a target as low as the tallest tower's bottom and
    /// as high as its top: the camera stands inside no piece of the room and every ray through the screen meets
    /// the room, so no background (once, sky) shows anywhere.
    /// </summary>
    [Fact]
    public void Every_view_the_orbit_allows_is_closed_by_the_room_and_starts_in_the_open()
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1PvsCom, 3);
        world.Step(2);
        var camera = Camera.GetMain(world.Runtime)!;
        var nav = camera.SceneObject.GetComponent<CameraNav>()!;
        var tower = WFirstView.TowerBounds(world.Manager.BlockSet!.SceneObject)!.Value;
        var renderers = world.Runtime.FindObjectsOfType<MeshRenderer>().Where(r => !r.Mesh.IsOverlay && r.SceneObject.Transform.Parent?.SceneObject.Name == "Room").ToList();
        Assert.NotEmpty(renderers);
        var misses = new List<string>();

        foreach (var targetY in new[] { tower.Min.Y + 0.3f, tower.Max.Y - 0.3f })
        {
            foreach (var offset in new[] { Vector3.Zero, new Vector3(1.5f, 0f, 1.5f) })
            {
                var target = new Vector3(0f, targetY, 0f) + offset;
                foreach (var pitch in new[] { (float)nav.yMinLimit, 20f, 45f, 70f, nav.yMaxLimit })
                {
                    foreach (var distance in new[] { nav.minDistance, nav.maxDistance })
                    {
                        for (var yaw = 0f; yaw < 360f; yaw += 30f)
                        {
                            var (position, rotation) = CameraNav.Placement(pitch, yaw, distance, 0f, 0f, target);
                            camera.Transform.SetPositionAndRotation(position, rotation);
                            var view = $"pitch {pitch}, yaw {yaw}, distance {distance}, target {target}";
                            var inside = renderers.FirstOrDefault(r => Contains(r.WorldBounds, position, camera.NearClip));
                            if (inside is not null)
                                misses.Add($"{view}: the camera is inside {inside.SceneObject.Name}");
                            foreach (var sx in new[] { 0f, 0.5f, 1f })
                            {
                                foreach (var sy in new[] { 0f, 0.5f, 1f })
                                {
                                    var ray = camera.ScreenPointToRay(new Vector2(sx * (camera.PixelWidth - 1), sy * (camera.PixelHeight - 1)));
                                    if (MeshRenderer.Pick(world.Runtime, ray, out var d) is null || d > camera.FarClip)
                                        misses.Add($"{view}: the ray through ({sx}, {sy}) leaves the room");
                                }
                            }
                        }
                    }
                }
            }
        }
        Assert.True(misses.Count == 0, string.Join('\n', misses.Take(20)));
    }

    private static bool Contains(Bounds b, Vector3 p, float pad) =>
        p.X > b.Min.X - pad && p.X < b.Max.X + pad && p.Y > b.Min.Y - pad && p.Y < b.Max.Y + pad && p.Z > b.Min.Z - pad && p.Z < b.Max.Z + pad;

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
