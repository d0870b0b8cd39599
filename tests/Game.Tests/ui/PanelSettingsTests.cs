/*
 * Drives the settings panel through InterfaceFixture: a test loads the fixture, opens the panel,
 * taps children found by name, then compares what the panel shows with the engine and save state
 * behind it. The State values used in the panel checks come from the static import of OskelPanel.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine.UI;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Ui;

public class PanelSettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_icon_shows_the_stored_switch_and_two_presses_return_everything_to_it(bool muted)
    {
        var f = new InterfaceFixture(stored: new SaveData { AudioMuted = muted }).Load();
        f.Settings.Open();
        var icon = f.Get<Image>(f.Settings, "Icon");
        var sound = f.Find(f.Settings, "Sound");
        Assert.Same(muted ? InterfaceFixture.SoundOff : InterfaceFixture.SoundOn, icon.Sprite);

        // With muted false, this tap must leave the off icon, paused audio and a muted save. With
        // muted true, the three turn the other way.
        f.Tap(sound);
        Assert.Same(muted ? InterfaceFixture.SoundOn : InterfaceFixture.SoundOff, icon.Sprite);
        Assert.Equal((!muted, !muted), (f.Engine.Audio.Paused, f.Save.AudioMuted));
        f.Tap(sound);

        Assert.Same(muted ? InterfaceFixture.SoundOff : InterfaceFixture.SoundOn, icon.Sprite);
        Assert.Equal((muted, muted), (f.Engine.Audio.Paused, f.Save.AudioMuted));
        // The click is asked for after each switch, so it is heard only when the sound was just switched on.
        Assert.Equal(1, f.Heard("click"));
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_page_and_back_closes_the_panel_silently()
    {
        var f = new InterfaceFixture().Load();
        var opened = new List<Uri>();
        // The list's Add stands in as the opener, so the address asked for is recorded and can be
        // compared.
        f.Engine.Application.UrlOpener = opened.Add;
        f.Settings.Open();

        f.Tap(f.Find(f.Settings, "Terms"));
        Assert.Equal([new Uri(InterfaceFixture.PrivacyAddress)], opened);

        f.Tap(f.Find(f.Settings, "Back"));
        Assert.Equal(State.Closing, f.Settings.CurrentState);
        // The menu beneath stays open; no sound either way.
        Assert.Equal(State.Open, f.Menu.CurrentState);
        Assert.Empty(f.Audio.Heard);
    }
}
