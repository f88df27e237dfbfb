using Engine.Core;

namespace Kettlepod.Sound;

/// <summary>
/// What buttons and views need of the sound manager. The sound manager registers itself as this engine service,
/// so the framework's base classes can play their clicks without depending on the whole sound system.
/// </summary>
public interface IEffectPlayer
{
    /// <summary>Plays an effect by resource path on a channel (−1: any free one).</summary>
    void PlayEffect(string soundId, float volume, int channel);

    /// <summary>Plays a looping music clip by resource path.</summary>
    void PlayMusicLoop(string soundId, float volume);
}

public static class EffectPlayerExtensions
{
    /// <summary>Plays through the engine's sound manager, or stays silent when there is none (as a missing sound does).</summary>
    public static void PlayEffect(this GameEngine engine, string soundId, float volume = 1f, int channel = -1)
    {
        if (string.IsNullOrEmpty(soundId)) return;
        if (engine.TryGetService<IEffectPlayer>(out var player)) player!.PlayEffect(soundId, volume, channel);
    }
}
