using System.Globalization;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Utils;

namespace Kettlepod.Sound;

/// <summary>
/// The single owner of all sound output of one engine: one music channel, one voice channel with a first-in,
/// first-out queue of waiting lines, and the effect channels, handed out by index or to whoever finds one free.
/// The child's mute switch (music only) and the grown-ups' three volumes are kept in the engine's settings.
/// Reach it through <see cref="Of"/>; it also serves as the engine's <see cref="IEffectPlayer"/>.
/// </summary>
public class KP_SoundManager : KP_Base, IEffectPlayer
{
    /// <summary>The layout that holds the channel set and the manager.</summary>
    public const string resourceName = "Prefabs/KP_AudioChannels_Prefab";

    /// <summary>Kept for callers of the old mute override, which does nothing.</summary>
    public const bool OVERRIDE_MUTE = true;

    public const string TAG_AUDIO = "Audio";
    public const string CHANNEL_MUSIC = "Music";
    public const string CHANNEL_VOICE = "Voice";

    /// <summary>1 muted, 0 sound on; absent until the switch is first set.</summary>
    public const string SETTING_MUTED = "SoundMuted";
    public const string SETTING_VOLUME_VOICE = "VolumeVoice";
    public const string SETTING_VOLUME_EFFECTS = "VolumeEffects";
    public const string SETTING_VOLUME_MUSIC = "VolumeMusic";

    private AudioSource? _musicChan;
    // The music giving way to the new one while it fades out: a second music channel, made by the manager, so that
    // one scene's music can fade out while the next one's fades in. The two swap roles at every change.
    private AudioSource? _musicOut;
    private string _musicOutId = "";
    private float _musicFade = 1f, _musicOutFade;
    private MusicCue? _musicThen;   // what follows the music playing when it ends
    private AudioSource? _voiceChan;
    private readonly List<AudioSource> _soundFxChannels = new();
    private bool _muted;
    private string _currentMusic = "";
    private readonly List<string> _voQueue = new();
    private bool _voiceHeld;

    /// <summary>Raised with the new value whenever the mute switch is set.</summary>
    public event Action<bool>? OnMuted;

    // The volume each caller asked for; the channel plays it scaled by its kind's setting, so a change of the
    // setting can be applied to sounds already playing.
    private readonly Dictionary<AudioSource, float> _askedVolume = new();
    private float _volumeMusic = 1f, _volumeVoice = 1f, _volumeEffects = 1f;

    // Ids already reported missing: a line queued on every idle tick must not flood the log.
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private bool _initDone;

    /// <summary>
    /// The engine's manager. The first call builds <see cref="resourceName"/>, keeps it across scene changes and
    /// runs <see cref="Init"/>; later calls return the same manager.
    /// </summary>
    public static KP_SoundManager Of(GameEngine engine)
    {
        if (engine.TryGetService<KP_SoundManager>(out var existing) && !existing!.IsDestroyed) return existing;
        engine.RemoveService<KP_SoundManager>();
        var manager = Create(engine);
        manager.BecomeInstance();
        manager.Init();
        return manager;
    }

    private static KP_SoundManager Create(GameEngine engine)
    {
        var prefix = "[" + typeof(KP_SoundManager).FullName + "] ";
        if (engine.Content == null || !engine.Content.Exists(resourceName, ResourceKind.Layout))
        {
            engine.Log.Error(prefix + "no layout " + resourceName + "; using a built-in channel set");
            return CreateBuiltIn(engine);
        }
        GameObject root;
        try
        {
            root = engine.Instantiate(resourceName);
        }
        catch (ContentException ex)
        {
            engine.Log.Error(prefix + resourceName + " cannot be built; using a built-in channel set: " + ex.Message);
            return CreateBuiltIn(engine);
        }
        var found = root.GetComponentInChildren<KP_SoundManager>(includeInactive: true);
        if (found != null) return found;
        engine.Log.Error(prefix + resourceName + " holds no KP_SoundManager; using a built-in channel set");
        engine.Destroy(root);
        return CreateBuiltIn(engine);
    }

    /// <summary>The channel set of the shipped layout, for an engine whose content lacks it: sound must never be the reason a screen fails.</summary>
    private static KP_SoundManager CreateBuiltIn(GameEngine engine)
    {
        var root = engine.CreateObject("KP_AudioChannels");
        var manager = root.AddComponent(new KP_SoundManager());
        foreach (var name in new[] { CHANNEL_MUSIC, CHANNEL_VOICE, "Sfx0", "Sfx1", "Sfx2", "Sfx3" })
        {
            var channel = engine.CreateObject(name, root);
            channel.Tag = TAG_AUDIO;
            channel.AddComponent(new AudioSource());
        }
        return manager;
    }

    private void BecomeInstance()
    {
        Engine.Service(_ => this);
        Engine.RemoveService<IEffectPlayer>();
        Engine.Service<IEffectPlayer>(_ => this);
        // Persistent at once, also when made in the middle of a frame that then changes scene.
        if (GameObject.Parent != null) GameObject.SetParent(null, keepWorld: true);
        Engine.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>A manager placed directly in a scene becomes the instance when there is none yet.</summary>
    public override void OnStart()
    {
        base.OnStart();
        if (Engine.TryGetService<KP_SoundManager>(out var current) && !current!.IsDestroyed)
        {
            if (ReferenceEquals(current, this)) return;
            warn("a sound manager already exists (" + current.GameObject.Path + "); this one (" + GameObject.Path + ") is removed");
            Engine.Destroy(GameObject);
            return;
        }
        BecomeInstance();
        Init();
    }

    /// <summary>Takes the channels below the manager's object and applies the stored settings.</summary>
    public void Init()
    {
        if (_initDone) return;
        _initDone = true;
        // Only the manager's own channel set: audio sources of a scene (a brand intro's jingle) must not become
        // effect channels, nor be made persistent.
        foreach (var o in KP_Utils.GetChildrenWithTagType(GameObject, TAG_AUDIO, recursive: true))
        {
            var channel = o.GetComponent<AudioSource>();
            if (channel == null) { warn(o.Path + " is tagged " + TAG_AUDIO + " but has no AudioSource"); continue; }
            if (o.Name == CHANNEL_MUSIC) _musicChan = channel;
            else if (o.Name == CHANNEL_VOICE) _voiceChan = channel;
            else _soundFxChannels.Add(channel);
            _askedVolume[channel] = channel.Volume;
        }
        if (_musicChan == null) warn("no channel named " + CHANNEL_MUSIC + ": music stays silent");
        else
        {
            // Not tagged: it is no effect channel, and only the manager hands it out.
            _musicOut = Engine.CreateObject(CHANNEL_MUSIC + "Fade", GameObject).AddComponent(new AudioSource());
            _askedVolume[_musicOut] = 1f;
        }
        if (_voiceChan == null) warn("no channel named " + CHANNEL_VOICE + ": voice lines stay silent");
        if (_soundFxChannels.Count == 0) warn("no effect channels: effects stay silent");

        _volumeMusic = ReadVolume(SETTING_VOLUME_MUSIC);
        _volumeVoice = ReadVolume(SETTING_VOLUME_VOICE);
        _volumeEffects = ReadVolume(SETTING_VOLUME_EFFECTS);
        ApplyAllVolumes();

        if (Engine.Settings.TryGetInt(SETTING_MUTED, out var stored) && stored == 1) MuteAllSounds();
    }

    private float ReadVolume(string key) => Engine.Settings.TryGetFloat(key, out var v) ? ClampVolume(v) : 1f;

    private static float ClampVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    // ---------------------------------------------------------------- mute switch and volumes

    public bool muted
    {
        get => _muted;
        set { if (value) MuteAllSounds(); else UnmuteAllSounds(); }
    }

    /// <summary>The child's mute switch: stored, and it silences the music only.</summary>
    public void MuteAllSounds()
    {
        Engine.Settings.SetInt(SETTING_MUTED, 1);
        _muted = true;
        MuteMusic();
        OnMuted?.Invoke(true);
    }

    public void UnmuteAllSounds()
    {
        Engine.Settings.SetInt(SETTING_MUTED, 0);
        _muted = false;
        UnmuteMusic();
        OnMuted?.Invoke(false);
    }

    /// <summary>Scales the music channel, 0..1; stored.</summary>
    public float VolumeMusic
    {
        get => _volumeMusic;
        set { _volumeMusic = StoreVolume(SETTING_VOLUME_MUSIC, value); ApplyAllVolumes(); }
    }

    /// <summary>Scales the voice channel, 0..1; stored.</summary>
    public float VolumeVoice
    {
        get => _volumeVoice;
        set { _volumeVoice = StoreVolume(SETTING_VOLUME_VOICE, value); ApplyAllVolumes(); }
    }

    /// <summary>Scales every effect channel, 0..1; stored.</summary>
    public float VolumeEffects
    {
        get => _volumeEffects;
        set { _volumeEffects = StoreVolume(SETTING_VOLUME_EFFECTS, value); ApplyAllVolumes(); }
    }

    private float StoreVolume(string key, float value)
    {
        var v = ClampVolume(value);
        Engine.Settings.SetFloat(key, v);
        return v;
    }

    // A caller's volume is scaled by the kind's level in the mix (music cues carry theirs), the grown-ups' setting
    // and, for music, the fade.
    private float ScaleOf(AudioSource channel) =>
        channel == _musicChan ? _volumeMusic * _musicFade
        : channel == _musicOut ? _volumeMusic * _musicOutFade
        : channel == _voiceChan ? _volumeVoice * SoundMix.VOICE : _volumeEffects * SoundMix.EFFECTS;

    private void SetVolume(AudioSource channel, float asked)
    {
        asked = ClampVolume(asked);
        _askedVolume[channel] = asked;
        channel.Volume = asked * ScaleOf(channel);
    }

    private void ApplyVolume(AudioSource channel) => channel.Volume = AskedVolume(channel) * ScaleOf(channel);

    private void ApplyAllVolumes()
    {
        foreach (var channel in _askedVolume.Keys)
            if (!channel.IsDestroyed) ApplyVolume(channel);
    }

    /// <summary>The volume a caller gave for a channel, before the grown-ups' scale.</summary>
    public float AskedVolume(AudioSource channel) => _askedVolume.TryGetValue(channel, out var v) ? v : 1f;

    // ---------------------------------------------------------------- clips

    /// <summary>
    /// The clip at a resource path, or null. A path with no file behind it is reported once, here; a file the
    /// device cannot read is reported once by the clip library.
    /// </summary>
    private AudioClip? ClipAt(string id, string missingMessage, bool asError)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var library = AudioClipLibrary.Of(Engine);
        if (library.Exists(id)) return library.Load(id);
        if (_reportedMissing.Add(id))
        {
            if (asError) error(missingMessage + id);
            else warn(missingMessage + id);
        }
        return null;
    }

    // ---------------------------------------------------------------- music

    public void PlayMusic(string id, float volume, bool loop)
    {
        if (_musicChan == null) return;
        _musicFade = 1f;
        _musicThen = null;
        var clip = ClipAt(id, "no music at ", asError: false);
        _musicChan.Clip = clip;
        SetVolume(_musicChan, volume);
        _musicChan.Loop = loop;
        _musicChan.Play();
        _currentMusic = id;
        log("_musicChan.clip.name: " + (clip?.Name ?? "null"));
    }

    /// <summary>Starts looping music unless it is the music already chosen, which goes on undisturbed.</summary>
    public void PlayNewMusic(string id, float volume)
    {
        if (id != _currentMusic) PlayMusic(id, volume, true);
    }

    /// <summary>
    /// Gives the music to a scene: the music playing fades out over <see cref="SoundMix.MUSIC_FADE_SECONDS"/> while
    /// the cue's fades in. When the cue's music is already playing (or is what the music playing leads into), it
    /// goes on undisturbed; when it is the music still fading out, that one fades back in where it is, so a quick
    /// way back and forth neither restarts nor doubles it.
    /// </summary>
    public void FadeToMusic(MusicCue cue)
    {
        if (_musicChan == null) return;
        bool sounding = _musicChan.IsPlaying || _musicChan.IsPaused;
        if (sounding && (_currentMusic == cue.Id || _musicThen?.Leads(cue.Id) == true)) return;

        if (_musicOut != null && _musicOutId == cue.Id && _musicOut.IsPlaying)
        {
            SwapMusicChannels();
            _musicThen = cue.Then;
            SetVolume(_musicChan, cue.Volume);
            return;
        }
        if (_musicOut != null && sounding)
        {
            // The music playing moves to the other channel to fade out there. A music already on its way out
            // (a third one in quick succession) makes room at once.
            _musicOut.Stop();
            SwapMusicChannels();
        }
        // A loop fades in; a flourish plays once and would lose its opening notes to a fade, so it starts at full
        // volume over the music fading out.
        _musicFade = cue.Loop ? 0f : 1f;
        StartMusic(cue);
    }

    private void SwapMusicChannels()
    {
        (_musicChan, _musicOut) = (_musicOut!, _musicChan);
        (_musicFade, _musicOutFade) = (_musicOutFade, _musicFade);
        (_currentMusic, _musicOutId) = (_musicOutId, _currentMusic);
    }

    private void StartMusic(MusicCue cue)
    {
        var channel = _musicChan!;
        channel.Clip = ClipAt(cue.Id, "no music at ", asError: false);
        SetVolume(channel, cue.Volume);
        channel.Loop = cue.Loop;
        channel.Play();
        _currentMusic = cue.Id;
        _musicThen = cue.Then;
    }

    /// <summary>Moves the fades on by a frame, and starts what follows a music that has ended.</summary>
    private void AdvanceMusic(float delta)
    {
        if (_musicChan == null) return;
        float step = delta / SoundMix.MUSIC_FADE_SECONDS;
        if (_musicFade < 1f)
        {
            _musicFade = Math.Min(1f, _musicFade + step);
            ApplyVolume(_musicChan);
        }
        if (_musicOut != null && _musicOutFade > 0f)
        {
            _musicOutFade = Math.Max(0f, _musicOutFade - step);
            ApplyVolume(_musicOut);
            if (_musicOutFade == 0f) _musicOut.Stop();
        }
        if (_musicThen != null && _musicChan.Clip != null && !_musicChan.IsPlaying && !_musicChan.IsPaused)
        {
            // The flourish has rung out: its loop starts at once, at full volume, as the next bar of one piece.
            _musicFade = 1f;
            StartMusic(_musicThen);
        }
    }

    public string CurrentMusic => _currentMusic;

    /// <summary>The music channel playing the current music (the two music channels swap roles at each fade).</summary>
    public AudioSource? MusicChan() => _musicChan;

    public void MuteMusic() => SetMusicMute(true);

    public void UnmuteMusic() => SetMusicMute(false);

    private void SetMusicMute(bool mute)
    {
        if (_musicChan != null) _musicChan.Mute = mute;
        if (_musicOut != null) _musicOut.Mute = mute;
    }

    // ---------------------------------------------------------------- voice

    /// <summary>Plays a line at once, cutting off the one playing. A missing line leaves the voice channel as it was.</summary>
    public void PlayVoice(string id, float volume)
    {
        if (_voiceChan == null) return;
        var clip = ClipAt(id, "ERROR @ PlayVoice() id: ", asError: true);
        if (clip == null) return;
        _voiceChan.Clip = clip;
        SetVolume(_voiceChan, volume);
        _voiceChan.Loop = false;
        _voiceChan.Play();
    }

    /// <summary>Plays now when the voice is silent, else waits in the queue (where it will play at volume 1); while the voice is held it waits too.</summary>
    public void PlayVoiceQueued(string id, float volume)
    {
        if (VoicePlaying() || _voiceHeld) _voQueue.Add(id);
        else PlayVoice(id, volume);
    }

    /// <summary>Plays only when the voice is silent and not held; otherwise the line is dropped, not queued.</summary>
    public void PlayVoiceIfNotPlaying(string id, float volume)
    {
        if (!VoicePlaying() && !_voiceHeld) PlayVoice(id, volume);
    }

    /// <summary>
    /// Holds the narrator while the play is paused behind a popup: the line speaking pauses where it is, queued
    /// lines wait, and prompts that wait for a silent voice stay unsaid. A line a popup plays itself
    /// (<see cref="PlayVoice"/>) still plays. Releasing picks the paused line up where it stopped.
    /// </summary>
    public void HoldVoice(bool hold)
    {
        _voiceHeld = hold;
        if (_voiceChan == null) return;
        if (hold && _voiceChan.IsPlaying) _voiceChan.Pause();
        else if (!hold && _voiceChan.IsPaused) _voiceChan.Resume();
    }

    /// <summary>Releases a hold without picking the paused line up again: the screen that held it is going.</summary>
    public void DropHeldVoice()
    {
        _voiceHeld = false;
        if (_voiceChan?.IsPaused == true) _voiceChan.Stop();
    }

    public bool VoiceHeld => _voiceHeld;

    public void ClearVOQueue()
    {
        _voiceChan?.Stop();
        _voQueue.Clear();
    }

    public bool VoicePlaying() => _voiceChan?.IsPlaying == true;

    public bool VoicePlayingOrQueued() => VoicePlaying() || _voQueue.Count > 0;

    /// <summary>Whether the voice channel holds the clip at <paramref name="id"/>, playing or finished.</summary>
    public bool SpecVoicePlaying(string id) => _voiceChan?.Clip is { } clip && clip.Path == id;

    /// <summary>The lines waiting, oldest first.</summary>
    public IReadOnlyList<string> VoiceQueue => _voQueue;

    public AudioSource? VoiceChan() => _voiceChan;

    /// <summary>Stops the line playing; the queue stays and goes on.</summary>
    public void StopAllVO() => _voiceChan?.Stop();

    /// <summary>Silences voice and effects (not stored, and independent of the mute switch).</summary>
    public void MuteVoice() => SetVoiceAndEffectsMute(true);

    public void UnmuteVoice() => SetVoiceAndEffectsMute(false);

    private void SetVoiceAndEffectsMute(bool mute)
    {
        if (_voiceChan != null) _voiceChan.Mute = mute;
        foreach (var c in _soundFxChannels) c.Mute = mute;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        AdvanceMusic(Engine.Time.Delta);
        // One line per frame at most: a line that turns out missing leaves the channel silent, and the next one
        // waits for the next frame rather than being skipped through in a loop.
        if (_voiceChan == null || _voiceChan.IsPlaying || _voiceHeld || _voQueue.Count == 0) return;
        var next = _voQueue[0];
        _voQueue.RemoveAt(0);
        PlayVoice(next, 1f);
    }

    // ---------------------------------------------------------------- effects

    public IReadOnlyList<AudioSource> SoundFxChannels => _soundFxChannels;

    /// <summary>
    /// Plays an effect from its start on effect channel <paramref name="chan"/> (channel 0 when too large), or on
    /// the first silent one when <paramref name="chan"/> is negative, cutting off what that channel played.
    /// Returns the channel used, or null when there are no effect channels.
    /// </summary>
    public AudioSource? PlaySound(string id, float volume, int chan)
    {
        var channel = TakeChannel(id, volume, chan);
        channel?.Play();
        return channel;
    }

    public AudioSource? PlaySoundDelayed(string id, float delay, float volume, int chan)
    {
        var channel = TakeChannel(id, volume, chan);
        channel?.PlayDelayed(delay);
        return channel;
    }

    /// <summary>Plays one of the variants <paramref name="id"/>1 … <paramref name="id"/><paramref name="max"/>, each equally likely.</summary>
    public AudioSource? PlaySoundInRange(string id, int max, float volume, int chan) =>
        PlaySound(id + Engine.Random.Range(1, max + 1).ToString(CultureInfo.InvariantCulture), volume, chan);

    public AudioSource? PlaySoundInRangeDelayed(string id, int max, float delay, float volume, int chan) =>
        PlaySoundDelayed(id + Engine.Random.Range(1, max + 1).ToString(CultureInfo.InvariantCulture), delay, volume, chan);

    private AudioSource? TakeChannel(string id, float volume, int chan)
    {
        var channel = chan < 0 ? GetNextAvailableSoundChannel() : GetSoundChannel(chan);
        if (channel == null) return null;
        if (Tracing) Trace("chan: " + chan + ", soundChannel.name: " + channel.GameObject.Name + ", vol: "
            + volume.ToString(CultureInfo.InvariantCulture) + ", sound id: " + id);
        // A missing effect still takes the channel: what played there stops, as with any new sound.
        channel.Clip = ClipAt(id, "no sound effect at ", asError: false);
        SetVolume(channel, volume);
        return channel;
    }

    /// <summary>Effect channel by index: none for a negative index or without channels; channel 0 beyond the last.</summary>
    public AudioSource? GetSoundChannel(int channelId)
    {
        if (channelId < 0 || _soundFxChannels.Count == 0) return null;
        return channelId < _soundFxChannels.Count ? _soundFxChannels[channelId] : _soundFxChannels[0];
    }

    /// <summary>The first silent effect channel; channel 0 when all are busy (its sound is cut off).</summary>
    public AudioSource? GetNextAvailableSoundChannel()
    {
        if (_soundFxChannels.Count == 0) return null;
        if (Tracing) Trace("GetNextAvailableSoundChannel() channels: " + _soundFxChannels.Count);
        for (int i = 0; i < _soundFxChannels.Count; i++)
        {
            bool playing = _soundFxChannels[i].IsPlaying;
            if (Tracing) Trace("  channel " + i + " isPlaying: " + playing);
            if (!playing) return _soundFxChannels[i];
        }
        return _soundFxChannels[0];
    }

    /// <summary>
    /// Pauses, or resumes, every effect channel that holds a clip except channel <paramref name="exceptChan"/>.
    /// Resuming continues paused sounds only: an effect that had already finished is not played again.
    /// </summary>
    public void PauseSoundFX(bool val, int exceptChan)
    {
        for (int i = 0; i < _soundFxChannels.Count; i++)
        {
            var c = _soundFxChannels[i];
            if (i == exceptChan || c.Clip == null) continue;
            if (val) c.Pause();
            else c.Resume();
        }
    }

    public void StopAllSounds()
    {
        _musicChan?.Stop();
        _musicOut?.Stop();
        _musicOutFade = 0f;
        _musicThen = null;
        _voiceChan?.Stop();
        foreach (var c in _soundFxChannels) c.Stop();
    }

    public void StopAllFX(bool nullifyClip)
    {
        foreach (var c in _soundFxChannels)
        {
            c.Stop();
            if (nullifyClip) c.Clip = null;
        }
    }

    /// <summary>Does nothing; kept for callers of the old override.</summary>
    public void MuteOverride() { }

    // ---------------------------------------------------------------- IEffectPlayer

    void IEffectPlayer.PlayEffect(string soundId, float volume, int channel) => PlaySound(soundId, volume, channel);

    void IEffectPlayer.PlayMusicLoop(string soundId, float volume) => PlayMusic(soundId, volume, true);

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Engine.TryGetService<KP_SoundManager>(out var current) && ReferenceEquals(current, this))
        {
            Engine.RemoveService<KP_SoundManager>();
            if (Engine.TryGetService<IEffectPlayer>(out var player) && ReferenceEquals(player, this)) Engine.RemoveService<IEffectPlayer>();
        }
        OnMuted = null;
        _voQueue.Clear();
        _askedVolume.Clear();
        _soundFxChannels.Clear();
        _musicChan = null;
        _musicOut = null;
        _musicThen = null;
        _voiceChan = null;
    }

    // Callers test Tracing first, so that a sound played in play does not build a message nobody reads.
    private bool Tracing => _debugEnabled && Engine.Log.Keeps(LogLevel.Debug);

    /// <summary>Lines written for every effect played: a developer's trace (--debug-log), not the everyday log.</summary>
    private void Trace(string msg) { if (Tracing) Engine.Log.Debug("[" + GetType().FullName + "] " + msg); }
}
