/*
 * Tests the pause panel's sound rows, its no-ads row and its links against a real scene.
 * PausedRound brings up a round with the panel open, and the small readers below it find rows by
 * object name. The tests click or drag, then compare three places that must agree: the panel, the
 * key-value store and the audio system. The link tests swap in a recording clipboard and watch the
 * LinkCopiedToast.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

/// <summary>The panel's sound rows and the notes of the command-line options, in a real game scene.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Returns an Arcade round with its panel open, ready to click. The store is seeded as the host
    /// is made and RunControl is set before the scene loads, so both are in place when the panel
    /// first reads them. The no-ads option is on unless a test turns it off.
    /// </summary>
    private static HeadlessHost PausedRound(Action<KeyValueStore>? seedStore = null, bool mute = false, bool noAdsOption = true)
    {
        var host = GameHost.Create(seedStore: seedStore);
        host.World.Services.Set(new RunControl { Mute = mute, NoAds = noAdsOption });
        host.Load(GameHost.Arcade);
        host.Step(3);
        host.Scheduler().timeBetweenLaunches = 1e9f;
        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);
        return host;
    }

    /// <summary>
    /// The switches are sliders that read 0 for off and 1 for on. On a sound row, on means heard,
    /// the reverse of the stored muted flags.
    /// </summary>
    private static float Switch(HeadlessHost host, string row) =>
        host.World.Find(row)!.GetComponentInChildren<Slider>()!.Value;

    private static Slider VolumeSlider(HeadlessHost host, string row) =>
        host.World.Find(row + "Slider")!.GetComponent<Slider>()!;

    private static bool NoteShown(HeadlessHost host, string row) =>
        host.World.Find(row)!.Transform.Find("Note")!.SceneObject.ActiveSelf;

    [Fact]
    public void StoredSoundSettingsShowOnThePanelAndEveryChangeIsKept()
    {
        var host = PausedRound(s =>
        {
            s.SetInt(Tags.MutedAudioKey, 1);
            s.SetInt(AudioSettings.MutedEffectsKey, 1);
            s.SetInt(AudioSettings.MusicVolumeKey, 40);
            s.SetInt(AudioSettings.EffectsVolumeKey, 70);
        });
        var store = host.World.Store;
        var audio = AudioSystem.Of(host.World);
        Assert.Equal(0f, Switch(host, "MusicSwitch"));
        Assert.Equal(0f, Switch(host, "EffectsSwitch"));
        Assert.Equal(0.4f, VolumeSlider(host, "MusicVolume").Value, 3);
        Assert.Equal(0.7f, VolumeSlider(host, "EffectsVolume").Value, 3);
        Assert.Equal(0.4f, audio.MusicVolume, 3);
        // Muted effects read 0 from the audio system while their slider keeps the stored 70. Music
        // is muted too, yet its system volume above still reads 0.4.
        Assert.Equal(0f, audio.EffectsVolume);
        Assert.False(NoteShown(host, "MusicSwitch"));

        Buttons.Click(host, host.World.Find("MusicSwitch")!);
        Buttons.Click(host, host.World.Find("EffectsSwitch")!);
        Assert.Equal(1f, Switch(host, "MusicSwitch"));
        Assert.Equal(1f, Switch(host, "EffectsSwitch"));
        Assert.Equal(0, store.GetInt(Tags.MutedAudioKey));
        Assert.Equal(0, store.GetInt(AudioSettings.MutedEffectsKey));
        Assert.Equal(0.7f, audio.EffectsVolume, 3);

        // A drag along the music slider from its right end to a quarter of the way.
        var track = VolumeSlider(host, "MusicVolume").HandleRect!.ParentRect!.GetScreenRect();
        var y = track.Y + (track.Height / 2f);
        var input = host.UseScriptedInput();
        // Presses at the right end, passes 0.6 of the track's width and lets go at 0.25, which is
        // stored as the whole number 25.
        input.Press(new Vector2(track.X + track.Width, y)).MoveTo(new Vector2(track.X + (track.Width * 0.6f), y)).MoveTo(new Vector2(track.X + (track.Width * 0.25f), y));
        input.Release();
        host.PlayInput();
        Assert.Equal(25, store.GetInt(AudioSettings.MusicVolumeKey));
        Assert.Equal(0.25f, audio.MusicVolume, 3);
        // The source has a level of its own beneath the group's, so with the slider at 0.25 the
        // product of the two must be a quarter of SettingsAndPauseMenu.MusicVolume.
        Assert.Equal(0.25f * SettingsAndPauseMenu.MusicVolume, host.Menu().musicASource!.Volume * audio.VolumeOf(AudioGroup.Music), 3);

        // The next scene starts with what was kept.
        host.Load(GameHost.Relax);
        host.Step(3);
        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);
        Assert.Equal(1f, Switch(host, "MusicSwitch"));
        Assert.Equal(0.25f, VolumeSlider(host, "MusicVolume").Value, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheCommandLinesMuteAndNoAdsShowOnThePanelAndHoldTheirRows(bool mute, bool noAds)
    {
        var host = PausedRound(mute: mute, noAdsOption: noAds);
        var store = host.World.Store;

        Assert.Equal(mute ? 0f : 1f, Switch(host, "MusicSwitch"));
        Assert.Equal(mute ? 0f : 1f, Switch(host, "EffectsSwitch"));
        Assert.Equal(mute, NoteShown(host, "MusicSwitch"));
        Assert.Equal(mute, NoteShown(host, "EffectsSwitch"));
        Assert.Equal(noAds ? 1f : 0f, Switch(host, "NoAdsSwitch"));
        Assert.Equal(noAds, NoteShown(host, "NoAdsSwitch"));
        // The note's text is read in each case, shown or not, because it is set even while the
        // note is hidden.
        Assert.Equal(FrontTexts.MutedByOption, host.World.Find("MusicSwitch")!.Transform.Find("Note")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(FrontTexts.AdsOffByOption, host.World.Find("NoAdsSwitch")!.Transform.Find("Note")!.SceneObject.GetComponent<Text>()!.Value);

        // Clicks on rows the option decides change nothing.
        Buttons.Click(host, host.World.Find("MusicSwitch")!);
        Buttons.Click(host, host.World.Find("EffectsSwitch")!);
        Buttons.Click(host, host.World.Find("NoAdsSwitch")!);
        // HasKey tells an untouched setting from one that was written back unchanged. With mute on
        // and no-ads off, for example, the three clicks must leave both muted keys absent and
        // write just the no-ads key.
        Assert.Equal(!mute, store.HasKey(Tags.MutedAudioKey));
        Assert.Equal(!mute, store.HasKey(AudioSettings.MutedEffectsKey));
        Assert.Equal(!noAds, store.HasKey(Tags.NoAdsKey));
        Assert.Equal(!mute, VolumeSlider(host, "MusicVolume").IsInteractable());
    }

    [Theory]
    [InlineData("MoreGamesButton", MyConstant.linkMoreGame)]
    [InlineData("ShareButton", MyConstant.linkShareApp)]
    public void ALinkThatCannotOpenGoesOnTheClipboardAndTheScreenSaysSo(string button, string link)
    {
        var host = PausedRound();
        var clipboard = new RecordingClipboard();
        // Set after the scene has loaded, so the test passes only if the copy goes to the
        // clipboard service in place at the click.
        host.World.Services.Set<IClipboard>(clipboard);
        var toast = host.World.FindObjectOfType<LinkCopiedToast>()!;
        Assert.False(toast.IsShowing);

        // No browser: this run has no opener, as a machine without one.
        var faults = ScreenTexts.Of(host.World).FaultFrames;
        Buttons.Click(host, host.World.Find(button)!);
        host.Step();

        Assert.Equal([link], clipboard.Texts);
        Assert.True(toast.IsShowing);
        Assert.Equal(FrontTexts.LinkCopied, toast.Message);

        // In sight beside the panel, on none of its texts, and gone on time.
        host.StepSeconds(LinkCopiedToast.ShowSeconds + LinkCopiedToast.FadeSeconds + 0.1f);
        Assert.False(toast.IsShowing);
        // Compared with the count taken before the click, so faults from earlier frames do not
        // matter.
        Assert.Equal(faults, ScreenTexts.Of(host.World).FaultFrames);
    }

    [Fact]
    public void TheLinkLineStaysWithTheScreenItWasCopiedOn()
    {
        var host = PausedRound();
        host.World.Services.Set<IClipboard>(new RecordingClipboard());
        Buttons.Click(host, host.World.Find("ShareButton")!);
        host.Step();
        var toast = host.World.FindObjectOfType<LinkCopiedToast>()!;
        Assert.True(toast.IsShowing);

        host.Load(1);
        host.Step();

        // This asks the toast found before the load, since a link copied on one screen must not be
        // announced over the next.
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void ThePopupsStoreButtonThatCannotOpenCopiesItsLinkToo()
    {
        var host = PausedRound();
        var clipboard = new RecordingClipboard();
        host.World.Services.Set<IClipboard>(clipboard);
        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step();

        // Calls the popup's method directly, so this covers the path of the link and not the
        // wiring of the button.
        host.World.FindObjectOfType<Popup>()!.Rate();
        host.Step();

        Assert.Equal([MyConstant.linkRate], clipboard.Texts);
        Assert.True(host.World.FindObjectOfType<LinkCopiedToast>()!.IsShowing);
    }
}
