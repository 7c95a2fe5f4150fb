/*
 * Plays the menu and gameplay scenes on a headless host and checks the music on two sources: the
 * game manager's own, which carries the current loop, and the player's fading one, which carries
 * the outgoing loop during a cross-fade. Both are looked up through GameManager.Instance at each
 * use, so a host must be running first. The tests let the fade at the start run out before they
 * measure, then change scene and check clips, volumes and mute part-way through the next fade or
 * after it.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Effects;

/// <summary>Which loop plays where, the cross-fade between them, and the one mute over all of them.</summary>
public class MusicPlayerTests
{
    private static AudioSource Music => GameManager.Instance!.AudioSc!;

    private static MusicPlayer Player => GameManager.Instance!.GetComponent<MusicPlayer>()!;

    /// <summary>
    /// After a fade this source still exists but no longer plays, so the tests read IsPlaying on it
    /// to tell whether two loops sound.
    /// </summary>
    private static AudioSource Fading => Player.fading!;

    /// <summary>Frames until the running cross-fade is over, with a bound well past its length.</summary>
    private static void FinishFade(HeadlessHost host) =>
        Assert.True(host.RunUntil(() => Player.FadeProgress >= 1f, (int)(Player.fadeSeconds * 60f) + 10), "the cross-fade did not end");

    [Theory]
    [InlineData(World.Monsoon)]
    [InlineData(World.Ice)]
    [InlineData(World.Lava)]
    [InlineData(World.Desert)]
    public void A_level_plays_its_worlds_loop_and_the_menu_its_own_cross_faded_both_ways(World world)
    {
        using var host = StartMenu();
        // Any opening fade has to end first, or the volume compared below would still be on its
        // way up.
        FinishFade(host);
        Assert.Same(GameSounds.MenuMusic.Clip, Music.Clip);
        Assert.True(Music.IsPlaying);
        Assert.Equal(GameSounds.MusicVolume, Music.Volume, 3);

        // Into a level the way a player goes: the level button, then the load.
        GameManager.Instance!.SetWorld((int)world);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.Gameplay, 200));
        host.Frame();
        var loop = GameSounds.MusicFor(world).Clip;
        Assert.Same(loop, Music.Clip);
        // Mid-fade both loops sound, the old one on the fading source, and together they stay about level.
        host.Frames(20);
        Assert.True(Fading.IsPlaying);
        Assert.Same(GameSounds.MenuMusic.Clip, Fading.Clip);
        // Loudness follows the sum of the squared volumes. Half-way through an equal-power fade
        // each loop is at about 0.71 of full, and 0.71² + 0.71² is about 1; a linear fade at 0.5
        // each would give 0.5 and fall outside the 10% band.
        var power = Music.Volume * Music.Volume + Fading.Volume * Fading.Volume;
        Assert.InRange(power, 0.9f * GameSounds.MusicVolume * GameSounds.MusicVolume, 1.1f * GameSounds.MusicVolume * GameSounds.MusicVolume);
        FinishFade(host);
        host.Frame();
        Assert.Equal(GameSounds.MusicVolume, Music.Volume, 3);
        Assert.False(Fading.IsPlaying);

        GameManager.Instance.LoadMainMenu();
        host.Frames(2);
        Assert.Same(GameSounds.MenuMusic.Clip, Music.Clip);
        // On the way back the roles swap: the level's loop is now the outgoing one.
        Assert.Same(loop, Fading.Clip);
        FinishFade(host);
        host.Frame();
        Assert.False(Fading.IsPlaying);
        Assert.Equal(GameSounds.MusicVolume, Music.Volume, 3);
    }

    [Fact]
    public void The_next_level_of_a_world_keeps_its_loop_going_where_it_was()
    {
        using var host = GameHost.StartLevel(World.Desert, 1);
        FinishFade(host);
        // At 60 frames a second this is 1.5 seconds of play, which puts the position past the 1
        // second asked for below.
        host.Frames(90);
        var before = Music.Time;
        Assert.True(before > 1f);
        Assert.Same(GameSounds.MusicFor(World.Desert).Clip, Music.Clip);

        // level counts from zero and currentLevel from one, so raising level from 0 to 1 here
        // makes the generator report 2.
        GameManager.Instance!.level++;
        GameManager.Instance.LoadGamePlay();
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 2 }, 200));
        host.Frame();
        Assert.Same(GameSounds.MusicFor(World.Desert).Clip, Music.Clip);
        // The same clip alone would not prove continuity, since a restarted loop has that clip
        // too; the later position does.
        Assert.True(Music.Time > before, "the loop started again");
        Assert.False(Fading.IsPlaying);
        Assert.Equal(GameSounds.MusicVolume, Music.Volume, 3);
    }

    [Fact]
    public void The_menus_toggle_mutes_every_loop_even_mid_fade_and_unmutes_them_again()
    {
        using var host = StartMenu();
        FinishFade(host);
        GameManager.Instance!.SetWorld((int)World.Ice);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.Gameplay, 200));
        host.Frames(2);
        GameManager.Instance.LoadMainMenu();
        // Short enough for the fade back to the menu to be still running, so that both sources
        // hold a sounding loop when the toggle is pressed.
        host.Frames(10);
        Assert.True(Fading.IsPlaying, "the cross-fade should still be under way");

        Click(host, "MusicToggle");
        host.Frame();
        var audio = host.Engine.Audio;
        Assert.True(Music.Mute);
        Assert.True(Fading.Mute);
        Assert.True(SoundManager.isMute);
        // The flags above show the setting; the mixed gain shows what is heard.
        Assert.Equal(0f, audio.MixFor(Music).Gain);
        Assert.Equal(0f, audio.MixFor(Fading).Gain);
        // The click of the toggle itself plays on the music player, so it too is silent now.
        audio.ClearHistory();
        Click(host, "MusicToggle");
        Assert.DoesNotContain(audio.History, s => s.OneShot);

        host.Frame();
        Assert.False(Music.Mute);
        Assert.False(Fading.Mute);
        Assert.True(audio.MixFor(Music).Gain > 0f);
    }
}
