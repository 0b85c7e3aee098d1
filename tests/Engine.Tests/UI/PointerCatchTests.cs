using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Whether this frame's pointer belongs to the UI, for world picking and camera input to leave alone.</summary>
public class PointerCatchTests
{
    [Fact]
    public void A_press_that_began_on_a_panel_stays_the_panels_until_the_frame_of_its_release()
    {
        using var ui = new UiFixture();
        ui.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 200));
        var on = UiFixture.Center();
        var off = UiFixture.Center(400);
        var system = ui.Runtime.UI;

        ui.MoveTo(on);
        Assert.True(system.IsPointerOverUi);
        Assert.False(system.IsPressOverUi);

        ui.Press(on);
        Assert.True(system.IsPressOverUi);
        ui.MoveTo(off);
        Assert.False(system.IsPointerOverUi);
        Assert.True(system.PointerCaughtByUi, "a press that began on the panel is still the panel's");
        ui.Release(off);
        Assert.True(system.PointerCaughtByUi, "so is its release");
        ui.MoveTo(off);
        Assert.False(system.PointerCaughtByUi);

        // A press beside the panel, released over it: the release frame is over UI, the press frames were not.
        ui.Press(off);
        Assert.False(system.PointerCaughtByUi);
        ui.Release(on);
        Assert.True(system.PointerCaughtByUi);
    }

    [Fact]
    public void Graphics_that_do_not_catch_the_pointer_leave_it_to_the_world()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>("Label", Vector2.Zero, new Vector2(200, 200));
        image.RaycastTarget = false;
        var hidden = ui.Add<Image>("Hidden", Vector2.Zero, new Vector2(200, 200));
        hidden.Transform.LocalScale = Vector3.Zero;
        var blocked = ui.Add<Image>("Faded", new Vector2(-400, 0), new Vector2(200, 200));
        blocked.SceneObject.AddComponent<AlphaGroup>(g => g.BlocksPointer = false);

        ui.Press(UiFixture.Center());
        Assert.False(ui.Runtime.UI.PointerCaughtByUi);
        ui.Release(UiFixture.Center(-400));
        Assert.False(ui.Runtime.UI.PointerCaughtByUi);
    }
}
