namespace Kettlepod.Sound;

/// <summary>
/// The volumes the game plays each kind of sound at, kept in one place because the mix is judged as heard: a
/// clip's loudness in its file plus the volume it is played at. tools/audio/report.py reads these constants for
/// its as-heard table (a music's volume is the constant named after its path constant, with "_VOLUME"), so a
/// change here shows in the table at the next report. Every volume is 0..1 before the grown-ups' settings.
/// </summary>
public static class SoundMix
{
    /// <summary>The narrator and the squirrels.</summary>
    public const float VOICE = 1f;

    /// <summary>Every effect (buttons, placing, rewards, painting).</summary>
    public const float EFFECTS = 1f;

    /// <summary>The front-end scenes' music.</summary>
    public const string MAIN_THEME = "Audio/Music/MainTheme";
    public const float MAIN_THEME_VOLUME = 1f;

    /// <summary>The bell flourish that opens a game's intro, once.</summary>
    public const string INTRO_MUSIC = "Audio/Music/IntroMusic";
    public const float INTRO_MUSIC_VOLUME = 1f;

    /// <summary>The tree game's waltz, from its intro to its end; a little lower than the theme, under the instructions.</summary>
    public const string GAME_MUSIC = "Audio/Music/Games/GlimmerfirMusic";
    public const float GAME_MUSIC_VOLUME = 0.9f;

    /// <summary>Seconds over which one scene's music gives way to the next one's.</summary>
    public const float MUSIC_FADE_SECONDS = 1.5f;

    /// <summary>The front-end scenes' music: the theme, looping.</summary>
    public static readonly MusicCue FrontEnd = new(MAIN_THEME, MAIN_THEME_VOLUME);

    /// <summary>A game's intro: the flourish once, then the game's music carries on looping.</summary>
    public static readonly MusicCue GameIntro = new(INTRO_MUSIC, INTRO_MUSIC_VOLUME, Loop: false, Then: new MusicCue(GAME_MUSIC, GAME_MUSIC_VOLUME));

    /// <summary>The tree game's own scenes.</summary>
    public static readonly MusicCue Game = new(GAME_MUSIC, GAME_MUSIC_VOLUME);
}

/// <summary>
/// The music a scene wants: a clip, its volume, whether it loops, and optionally what follows it when it ends
/// (a flourish leading into a loop).
/// </summary>
public sealed record MusicCue(string Id, float Volume, bool Loop = true, MusicCue? Then = null)
{
    /// <summary>Whether this cue plays <paramref name="id"/>, itself or as what follows it.</summary>
    public bool Leads(string id) => Id == id || Then?.Leads(id) == true;
}
