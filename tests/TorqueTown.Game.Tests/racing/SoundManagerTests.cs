/*
 * These tests drive the sound manager through a playlist, a race and single sounds, and read the
 * results from its audio sources and the volumes. Playlists are made of very short tones so that
 * several tracks pass within a second or two. The manager has to be configured before it wakes,
 * because immediate music starts from the settings it finds. The race tests use a whole race
 * world, where the countdown, the start and the pausing trigger the manager, and the last test has
 * a bike's collision make the sound.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The race's sound manager: the playlist, the fixed and named sounds, and the master volume.</summary>
public sealed class SoundManagerTests
{
    private static AudioClip Tone(string name, float seconds = 0.2f) => Synth.Beep(440f, seconds, name);

    private static SoundManager Manager(MusicStart start = MusicStart.Immediate, PlayMode mode = PlayMode.Order, params AudioClip[] tracks)
    {
        SoundManager sound;
        // Activation is held back until the fields are filled in. Without this the component could
        // wake with an empty playlist and the default settings, and immediate music would find
        // nothing to play.
        using (TorqueTown.Engine.Engine.Current.DeferActivation())
        {
            sound = new GameObject("Sound Manager").AddComponent<SoundManager>();
            sound.musicStart = start;
            sound.playMode = mode;
            sound.backgroundMusic.AddRange(tracks);
        }
        return sound;
    }

    /// <summary>The tracks played, one entry each time the music source is given a track.</summary>
    private static List<string> Listen(EngineHost host, SoundManager sound, float seconds)
    {
        var played = new List<string>();
        // Starts at a value no play count has, so the first track is recorded whatever the count
        // is when the source first appears.
        int lastCount = -1;
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            // Watching the play count and not the clip means a track that is started twice in a
            // row gives two entries, while one that loops by itself gives one.
            if (sound.bgmAudio is { } src && src.PlayCount != lastCount)
            {
                lastCount = src.PlayCount;
                played.Add(src.Clip!.Name);
            }
        }
        return played;
    }

    [Fact]
    public void A_one_track_playlist_loops_and_never_asks_for_another()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var sound = Manager(tracks: Tone("Only"));
        var played = Listen(host, sound, 2f);
        // In 2 s the 0.2 s tone could play about ten times, so a single entry shows that the
        // source loops without being started again.
        Assert.Equal(["Only"], played);
        Assert.True(sound.bgmAudio!.Loop);
        Assert.True(sound.bgmAudio.IsPlaying);
        Assert.Equal(0, sound.lastIndex);
        Assert.Equal("Background Music", sound.bgmAudio.GameObject.Name);
        Assert.Equal(0f, sound.bgmAudio.SpatialBlend);
        Assert.Equal(sound.musicVolume, sound.bgmAudio.Volume);
    }

    [Fact]
    public void In_order_the_playlist_goes_round_and_starts_again()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var sound = Manager(tracks: [Tone("One"), Tone("Two"), Tone("Three")]);
        var played = Listen(host, sound, 1.5f);
        // Six tracks of 0.2 s take 1.2 s, which leaves 0.3 s for gaps between them; Take drops
        // whatever else was started by then.
        Assert.Equal(["One", "Two", "Three", "One", "Two", "Three"], played.Take(6));
        Assert.False(sound.bgmAudio!.Loop);
    }

    [Fact]
    public void Shuffled_two_tracks_take_turns()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var sound = Manager(mode: PlayMode.Random, tracks: [Tone("A"), Tone("B")]);
        var played = Listen(host, sound, 2.5f);
        // About twelve tracks would fit into 2.5 s. Asking for eight allows for gaps and still
        // gives the loop below enough pairs to compare.
        Assert.True(played.Count >= 8, $"only {played.Count} tracks in 2.5 s");
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
    }

    [Theory]
    [InlineData(MusicStart.Immediate, true, true)]
    [InlineData(MusicStart.BeforeCountdown, false, true)]
    [InlineData(MusicStart.AfterCountdown, false, false)]
    public void The_music_starts_at_once_with_the_countdown_or_with_the_race(MusicStart start, bool atOnce, bool byCountdown)
    {
        using var w = new RaceWorld(setUp: r => r.countdownDelay = 0.5f);
        var sound = EngineObject.FindObjectOfType<SoundManager>()!;
        // Music that began while the world was set up is removed at once, so that it can neither
        // stand in for the music under test nor spoil the count of sources at the end.
        if (sound.bgmAudio is { } old) EngineObject.DestroyImmediate(old.GameObject);
        sound.bgmAudio = null;
        sound.musicStart = start;
        // The manager's own start is already past, so the immediate case has to be started by
        // hand.
        if (atOnce) sound.StartMusic();
        Assert.Equal(atOnce, sound.bgmAudio is not null);
        w.Accept();
        w.Host.RunUntil(() => w.Race.startCountdown, "the countdown begins", 5f);
        Assert.Equal(atOnce || byCountdown, sound.bgmAudio is not null);
        w.Host.RunUntil(() => w.Race.raceStarted, "the race starts", 10f);
        Assert.NotNull(sound.bgmAudio);
        // Exactly one source must remain, which shows that the later stages of the race did not
        // start the music a second time.
        Assert.Single(EngineObject.FindObjectsOfType<AudioSource>(), s => s.GameObject.Name == "Background Music");
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(7f, 1f)]
    public void Resuming_a_paused_race_gives_the_stored_master_volume_or_full_without_one(float? stored, float volume)
    {
        using var w = new RaceWorld(setUp: r => r.countdownDelay = 0.2f);
        // Three cases are covered: no stored value gives full volume, 0.3 is used as it is, and 7
        // is held down to 1.
        if (stored is { } v) PlayerPrefs.SetFloat(PrefKeys.MasterVolume, v);
        else PlayerPrefs.DeleteKey(PrefKeys.MasterVolume);
        w.Start();
        w.Race.PauseRace();
        Assert.Equal(0f, AudioListener.Volume);
        // The same call pauses and resumes, so the second one ends the pause. The listener returns
        // to 1, while the stored setting goes to the separate master volume.
        w.Race.PauseRace();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(volume, AudioWorld.Of(w.Host.Engine).MasterVolume, 3);
    }

    [Fact]
    public void A_master_volume_stored_as_text_reads_as_full()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        PlayerPrefs.SetString(PrefKeys.MasterVolume, "loud");
        var sound = Manager();
        // Set away from 1 first, so that the final value must come from SetVolume and not from a
        // default that was never touched.
        AudioWorld.Of(host.Engine).MasterVolume = 0.2f;
        sound.SetVolume();
        Assert.Equal(1f, AudioWorld.Of(host.Engine).MasterVolume);
    }

    [Fact]
    public void A_name_listed_twice_plays_both_clips_and_a_clip_at_a_place_plays_there_and_goes()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var sound = Manager();
        var horn = Tone("Horn low", 0.3f);
        var horn2 = Tone("Horn high", 0.3f);
        sound.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Horn", sound = horn });
        sound.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Bell", sound = Tone("Bell") });
        sound.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Horn", sound = horn2 });
        host.Step();
        // Matching does not stop at the first hit: both horns play, in list order, and the bell
        // between them is skipped.
        sound.PlaySound("Horn", sound2D: true);
        Assert.Equal([horn, horn2], sound.audioSource!.OneShots.Select(o => o.Clip));
        Assert.Equal(0f, sound.audioSource.SpatialBlend);
        sound.PlaySound("Nothing", sound2D: false);
        // An unknown name adds no sound, but the call still switches the shared source to 3D, as
        // the next check shows.
        Assert.Equal(2, sound.audioSource.OneShots.Count);
        Assert.Equal(1f, sound.audioSource.SpatialBlend);

        sound.PlayDefaultSound(Sounds.CountdownBeep);
        Assert.Equal(0f, sound.audioSource.SpatialBlend);
        Assert.Contains(sound.audioSource.OneShots, o => o.Clip == Sounds.CountdownBeep);

        var at = new Vector3(10f, 1f, -4f);
        var src = sound.PlayClip(horn, at, 0.6f, 1f)!;
        Assert.Equal(SoundManager.OneShotName, src.GameObject.Name);
        Assert.Equal(at, src.Transform.Position);
        Assert.Equal((1f, 0.6f, 1f), (src.SpatialBlend, src.Volume, src.MinDistance));
        Assert.True(src.IsPlaying);
        // The clip lasts 0.3 s, so one second is ample for its temporary object to be removed. The
        // count below depends on this one being gone.
        host.RunUntil(() => !EngineObject.Alive(src.GameObject), "the one-shot's object goes once its clip has played", 1f);
        sound.PlaySoundAtLocation("Horn", at);
        host.Step();
        // Played at a place, the two horns get an object apiece, unlike the earlier call, where
        // they shared one source.
        Assert.Equal(2, EngineObject.FindObjectsOfType<AudioSource>().Count(s => s.GameObject.Name == SoundManager.OneShotName));
    }

    [Fact]
    public void An_empty_playlist_starts_no_music()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var sound = Manager();
        // The empty playlist is tried both ways, by the manager's own start during these frames
        // and by the direct call after them.
        host.Step(3);
        sound.StartMusic();
        Assert.Null(sound.bgmAudio);
    }

    [Fact]
    public void A_bike_knocking_into_a_wall_rings_its_crash_out_from_where_it_hit()
    {
        using var rig = new MotorbikeRig();
        var sound = Manager();
        var bike = rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 0f));
        // The ground helper serves as a wall here: a box 3 m high standing on the road, with its
        // near face at Z 59.5.
        KitCarRig.Ground(new Vector3(0f, 1.5f, 60f), new Vector3(20f, 3f, 1f));
        rig.Host.RunFor(0.5f);
        rig.RideUpTo(bike, 60f);
        bike.motorInput = 1f;
        rig.Host.RunUntil(() => EngineObject.FindObjectsOfType<AudioSource>().Any(s => s.GameObject.Name == SoundManager.OneShotName), "the crash sounds", 5f);
        var shot = EngineObject.FindObjectsOfType<AudioSource>().First(s => s.GameObject.Name == SoundManager.OneShotName);
        Assert.Contains(shot.Clip, bike.crashSounds);
        // The sound must come from the point of contact near that face, with a little room on
        // either side, and not from the bike's starting place or the scene's origin.
        Assert.InRange(shot.Transform.Position.Z, 58f, 62f);
        Assert.True(shot.Volume > 0.3f);
    }
}
