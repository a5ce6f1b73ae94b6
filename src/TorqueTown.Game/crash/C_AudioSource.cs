using TorqueTown.Engine;
using TorqueTown.Engine.Audio;

namespace TorqueTown.Crash;

/// <summary>Makes every sound source of the crash mode, the same way each time.</summary>
public static class C_AudioSource
{
    /// <summary>The child that gathers an owner's sound sources.</summary>
    public const string AllAudioSources = "All Audio Sources";

    /// <summary>
    /// A new object named audioName with a source playing the clip: on the owner (under its "All Audio
    /// Sources" child, made when missing) or, without one, at the origin. Both distances 0 make it
    /// plain stereo, anything else fully positional. With destroyAfterFinished the object goes once
    /// the clip has played (at once without a clip).
    /// </summary>
    public static AudioSource NewAudioSource(GameObject? go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var sourceObject = new GameObject(audioName);
        if (go is not null)
        {
            sourceObject.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);
            sourceObject.Transform.SetParent(go.Transform, true);
        }
        var source = sourceObject.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        source.PlayOnAwake = playNow;
        if (playNow) source.Play();
        if (destroyAfterFinished) EngineObject.Destroy(sourceObject, audioClip?.Length ?? 0f);
        if (go is not null)
        {
            var holder = go.Transform.Find(AllAudioSources);
            if (holder is null)
            {
                var h = new GameObject(AllAudioSources);
                h.Transform.SetParent(go.Transform, false);
                holder = h.Transform;
            }
            sourceObject.Transform.SetParent(holder, true);
        }
        return source;
    }
}
