using System.Runtime.InteropServices;
using TorqueTown.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Mixes the engine's playing sources into one stereo stream: each source keeps a voice with its
/// own read position (restarted when the source is played again), resampled by pitch, scaled by
/// the source's gain and panned by its place relative to the listener. Without a sound device it
/// does nothing and the game runs silently.
/// </summary>
internal sealed unsafe class AudioMixer : IDisposable
{
    public const int OutputRate = 44100;
    // About 46 ms a block: the stream keeps two, so a frame may take up to ~90 ms before sound breaks up.
    private const int BlockFrames = 2048;

    private sealed class Voice
    {
        public double Cursor;
        public int PlayCount;
        public float Left, Right;
        public bool Finished;
    }

    private readonly Engine engine;
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<OneShot, Voice> shots = new(ReferenceEqualityComparer.Instance);

    // Kept between blocks so keeping the voices in step with the sources allocates nothing.
    private readonly List<AudioSource> gone = new();
    private readonly List<OneShot> goneShots = new();
    private readonly HashSet<OneShot> liveShots = new(ReferenceEqualityComparer.Instance);
    private readonly float[] block = new float[BlockFrames * 2];

    // Voices of sources that stopped and of one-shots that ended, for the next ones: a skid or a
    // click starting again takes one of these instead of a new object.
    private const int MaxSpareVoices = 64;
    private readonly Stack<Voice> spareVoices = new(MaxSpareVoices);
    private AudioStream stream;
    private bool open;

    public AudioMixer(Engine engine, bool deviceReady)
    {
        this.engine = engine;
        if (!deviceReady) return;
        Rl.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Rl.LoadAudioStream(OutputRate, 32, 2);
        if (!Rl.IsAudioStreamValid(stream))
        {
            Log.Error("The sound stream could not be opened; the game runs silently");
            return;
        }
        Rl.PlayAudioStream(stream);
        open = true;
    }

    public bool IsOpen => open;

    /// <summary>Blocks mixed so far (tests check that sound flowed).</summary>
    public long BlocksMixed { get; private set; }

    /// <summary>Loudest sample of the last block.</summary>
    public float LastPeak { get; private set; }

    /// <summary>
    /// Refills the stream's free buffers; called once a frame. Silent while the game is paused: every
    /// voice keeps its place and goes on from it afterwards.
    /// </summary>
    public void Update(bool silent = false)
    {
        var world = AudioWorld.Of(engine);
        if (!silent) SyncVoices(world);
        if (!open) return;
        int guard = 0;
        while (Rl.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            if (silent)
            {
                Array.Clear(block);
                LastPeak = 0f;
            }
            else MixBlock(world);
            fixed (float* p = block) Rl.UpdateAudioStream(stream, p, BlockFrames);
            BlocksMixed++;
        }
    }

    /// <summary>
    /// Mixes the next block of the game's sound without a device, stereo interleaved: a recording
    /// of exactly what the speakers would play.
    /// </summary>
    internal ReadOnlySpan<float> MixOffline()
    {
        var world = AudioWorld.Of(engine);
        SyncVoices(world);
        MixBlock(world);
        return block;
    }

    /// <summary>Frames in one mixed block.</summary>
    internal const int FramesPerBlock = BlockFrames;

    private void SyncVoices(AudioWorld world)
    {
        gone.Clear();
        foreach (var src in voices.Keys)
            if (!src.IsPlaying || !world.Sources.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            Spare(voices[src]);
            voices.Remove(src);
        }
        var live = liveShots;
        live.Clear();
        foreach (var src in world.Sources)
        {
            if (src.IsPlaying && src.Clip is { } clip)
            {
                if (!voices.TryGetValue(src, out var v)) voices[src] = v = NewVoice(0.0, playCount: -1);
                if (v.PlayCount != src.PlayCount)
                {
                    v.PlayCount = src.PlayCount;
                    v.Cursor = src.Time * clip.SampleRate;
                    v.Finished = false;
                }
            }
            var oneShots = src.OneShots;
            for (int i = 0; i < oneShots.Count; i++) // indexed: no boxed enumerator per source per block
            {
                var s = oneShots[i];
                live.Add(s);
                if (!shots.ContainsKey(s)) shots[s] = NewVoice(s.Time * s.Clip.SampleRate, playCount: 0);
            }
        }
        goneShots.Clear();
        foreach (var s in shots.Keys)
            if (!live.Contains(s)) goneShots.Add(s);
        foreach (var s in goneShots)
        {
            Spare(shots[s]);
            shots.Remove(s);
        }
    }

    private Voice NewVoice(double cursor, int playCount)
    {
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.Cursor = cursor;
        v.PlayCount = playCount;
        v.Left = v.Right = 0f;
        v.Finished = false;
        return v;
    }

    private void Spare(Voice v)
    {
        if (spareVoices.Count < MaxSpareVoices) spareVoices.Push(v);
    }

    private void MixBlock(AudioWorld world)
    {
        Array.Clear(block);
        float peak = 0f;
        foreach (var src in world.Sources)
        {
            if (world.Paused && !src.IgnoreListenerPause) continue;
            var (gain, pan) = src.Mix();
            float l = gain * MathF.Min(1f, 1f - pan), r = gain * MathF.Min(1f, 1f + pan);
            if (src.Clip is { } clip && voices.TryGetValue(src, out var v) && !v.Finished)
                Render(v, clip, src.Pitch, src.Loop, l, r);
            foreach (var s in src.OneShots)
                if (shots.TryGetValue(s, out var sv) && !sv.Finished)
                    Render(sv, s.Clip, src.Pitch, false, l * s.VolumeScale, r * s.VolumeScale);
        }
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            // Soft limit: many loud sounds at once saturate instead of wrapping.
            if (x > 1f || x < -1f) x = MathF.Tanh(x);
            block[i] = x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        LastPeak = peak;
    }

    private void Render(Voice v, AudioClip clip, float pitch, bool loop, float left, float right)
    {
        var data = clip.Samples;
        int n = data.Length;
        if (n == 0) { v.Finished = true; return; }
        double step = pitch * clip.SampleRate / (double)OutputRate;
        // Ramp the gain across the block so volume changes do not click.
        float l0 = v.Left, r0 = v.Right;
        for (int i = 0; i < BlockFrames; i++)
        {
            if (v.Cursor >= n)
            {
                if (!loop) { v.Finished = true; break; }
                v.Cursor %= n;
            }
            int i0 = (int)v.Cursor;
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            float frac = (float)(v.Cursor - i0);
            float s = data[i0] + (data[i1] - data[i0]) * frac;
            float t = (float)i / BlockFrames;
            block[2 * i] += s * (l0 + (left - l0) * t);
            block[2 * i + 1] += s * (r0 + (right - r0) * t);
            v.Cursor += step;
        }
        v.Left = left;
        v.Right = right;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Rl.StopAudioStream(stream);
        Rl.UnloadAudioStream(stream);
    }
}
