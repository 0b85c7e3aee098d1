using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tovik.Showcase;

/// <summary>
/// A development scene for the window tests: the showcase tower in flat, distinct colours under a fixed camera.
/// On its first frame it logs, for every block whose centre is on screen, the pixel its centre projects to and
/// the block a ray through that pixel picks, so a test can compare with the pixels drawn (nothing moves, so any
/// later frame shows the same).
/// </summary>
public static class PickingCheckScene
{
    public const string Name = "PickingCheck";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    /// <summary>Block n's flat colour: every block its own, far apart from the black background.</summary>
    public static Color BlockColor(int number) => Color.FromBytes((byte)(40 + number * 4), (byte)(250 - number * 3), (byte)((number * 53) % 200 + 40));

    public static void Build(Runtime runtime)
    {
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.ClearColor = Color.Black;
        });
        cameraObject.Transform.Position = new Vector3(7f, 10f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 5f, 0f));

        var tower = runtime.CreateObject("Tower");
        for (var i = 0; i < ShowcaseScene.Floors * 3; i++)
        {
            var block = runtime.CreateObject("TovikBlock" + (i + 1), tower.Transform);
            block.Transform.Position = ShowcaseScene.BlockCenter(i, out var alongX);
            block.Transform.LocalRotation = alongX ? Quaternion.Identity : EulerMath.FromEuler(0f, 90f, 0f);
            block.Transform.LocalScale = new Vector3(ShowcaseScene.BlockLength, ShowcaseScene.BlockHeight, ShowcaseScene.BlockWidth);
            var colour = BlockColor(i + 1);
            block.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(colour) { Unlit = true });
        }
        cameraObject.AddComponent<PickingReport>();
    }

    private sealed class PickingReport : Component
    {
        private bool reported;

        protected override void LateUpdate()
        {
            if (reported)
                return;
            reported = true;
            var camera = Camera.GetMain(Runtime)!;
            foreach (var r in Runtime.FindObjectsOfType<MeshRenderer>())
            {
                var screen = camera.WorldToScreenPoint(r.Transform.Position);
                if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X >= camera.PixelWidth || screen.Y >= camera.PixelHeight)
                    continue;
                var pixel = new Vector2(MathF.Floor(screen.X) + 0.5f, MathF.Floor(screen.Y) + 0.5f);
                var hit = MeshRenderer.Pick(Runtime, camera.ScreenPointToRay(pixel), out _);
                if (hit is null)
                    continue;
                var c = hit.SharedMaterial.Color;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Pick {r.Name} at {(int)pixel.X} {(int)pixel.Y} hits {hit.Name} #{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}"));
            }
        }
    }
}
