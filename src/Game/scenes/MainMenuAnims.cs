using Engine.Animation;
using Kettlepod.Scenes;

/// <summary>
/// The main menu with its characters: the five squirrels blink one at a time at random moments, and Wuffle idles
/// or waves when the menu's animation asks.
/// </summary>
public class MainMenuAnims : KP_MainMenuScene
{
    private static readonly string[] Squirrels = { "Fennick", "Mimsy", "Dovet", "Zibbo", "Quilla" };

    private readonly Dictionary<string, SpriteClipPlayer> _chars = new();
    private float _blinkTimer;
    private float _blinkTimeout = 2f;

    public override void OnStart()
    {
        foreach (var name in new[] { "Fennick", "Mimsy", "Zibbo", "Dovet", "Quilla", "Wuffle" })
        {
            var player = GameObject.Find("MainMenu/Chars/" + name)?.GetComponent<SpriteClipPlayer>();
            if (player != null) _chars[name] = player;
            else warn("no clip player at MainMenu/Chars/" + name);
        }
        base.OnStart();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        _blinkTimer += Engine.Time.Delta;
        if (_blinkTimer <= _blinkTimeout) return;
        _blinkTimer = 0;
        _blinkTimeout = Engine.Random.Range(0.5f, 2f);
        string who = Squirrels[Engine.Random.Range(0, Squirrels.Length)];
        if (_chars.TryGetValue(who, out var player)) player.Play(who + "/blink");
    }

    /// <summary>Called by the menu's animation.</summary>
    [AnimationEvent]
    public void PlayWuffleIdle() { if (_chars.TryGetValue("Wuffle", out var w)) w.Play("Wuffle/idle"); }

    /// <summary>Called by the menu's animation.</summary>
    [AnimationEvent]
    public void PlayWuffleWave() { if (_chars.TryGetValue("Wuffle", out var w)) w.Play("Wuffle/wave"); }

    public override void OnDestroyed()
    {
        _chars.Clear();
        base.OnDestroyed();
    }
}
