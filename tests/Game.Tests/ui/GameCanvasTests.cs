/*
 * Tests GameCanvas and CameraController in the full scene built by InterfaceFixture. The first
 * test follows the main menu through the journal, where an opening is written as "Menu.OnOpen"
 * with a possible suffix, so entries are matched by their start. The second opens panels directly
 * and reads where the camera has moved.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Ui;

public class GameCanvasTests
{
    // Services: absent, ready before the canvas's first frame, or ready later.
    [Theory]
    [InlineData("none")]
    [InlineData("before")]
    [InlineData("later")]
    public void The_main_menu_opens_once_the_services_are_ready_and_at_once_when_they_already_are(string services)
    {
        var f = new InterfaceFixture(hub: services != "none");
        // The scene is loaded without f.Load, which would also run the first frame. The "before"
        // case needs to mark the services ready ahead of that frame.
        f.Engine.Scenes.LoadNow(f.Scene);
        if (services == "before")
            f.Hub!.MarkThirdPartiesLoaded();
        f.Step();

        int opensAtStart = f.Journal.Count(e => e.StartsWith("Menu.OnOpen"));
        Assert.Equal(services == "later" ? 0 : 1, opensAtStart);
        if (services == "later")
        {
            f.Step(30);
            Assert.DoesNotContain(f.Journal, e => e.StartsWith("Menu.OnOpen"));
            f.Hub!.MarkThirdPartiesLoaded();
            // The second call must not open the menu again; Assert.Single below would then find
            // two entries.
            f.Hub.MarkThirdPartiesLoaded();
        }
        f.Step(30);

        Assert.Single(f.Journal, e => e.StartsWith("Menu.OnOpen"));
        Assert.Equal(Oskel.UI.OskelPanel.State.Open, f.Menu.CurrentState);
        // Nothing else opened on its own.
        Assert.False(f.Game.SceneObject.ActiveSelf || f.Shop.SceneObject.ActiveSelf || f.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_eases_to_the_shop_framing_when_the_shop_opens_and_back_when_the_menu_opens()
    {
        var f = new InterfaceFixture();
        var rig = f.Scene.Create("CameraRig");
        var camera = rig.CreateChild("Camera");
        var menuMark = rig.CreateChild("Menu");
        var shopMark = rig.CreateChild("Shop");
        // The menu mark stays at the origin, so the camera's x tells the two framings apart: 5 for
        // the shop, 0 for the menu.
        shopMark.Transform.LocalPosition = new System.Numerics.Vector3(5, 1, 0);
        rig.AddComponent<CameraController>().Set("_camLocalTransform", camera.Transform)
            .Set("_menuLocalTransform", menuMark.Transform).Set("_shopLocalTransform", shopMark.Transform);
        f.Load();

        f.Shop.Open();
        // Three seconds must let the easing come close enough for a comparison to one decimal.
        f.Seconds(3);
        Assert.Equal(5f, camera.Transform.LocalPosition.X, 1);
        f.Menu.Open();
        f.Seconds(3);
        Assert.Equal(0f, camera.Transform.LocalPosition.X, 1);
    }
}
