using System.Collections;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Sound;

namespace Kettlepod.Scenes;

/// <summary>
/// A big letter keyboard drawn by the game: 26 letter keys in three QWERTY rows and a delete key, made from one key
/// in the layout ("LetterKeys/input"). It holds the text typed; a name starts with a capital and goes on in lower
/// case, while the keys always show capitals.
/// <para>
/// The keys are laid out in the key template's own parent, so scaling the keyboard object in the layout scales
/// the keys and their spacing together (the layout makes them big enough for small fingers).
/// </para>
/// </summary>
public class KP_Keyboard : KP_BaseView
{
    public const string TEMPLATE_PATH = "LetterKeys/input";

    protected readonly List<KP_Button> _letters = new();
    protected readonly string[] _alphabet =
    {
        "q", "w", "e", "r", "t", "y", "u", "i", "o", "p",
        "a", "s", "d", "f", "g", "h", "j", "k", "l",
        "z", "x", "c", "v", "b", "n", "m", "<",
    };
    protected string _deleteCode = "<";
    protected int[] _layout = { 10, 9, 8 };
    protected float[] _offsets = { 0, 22.5f, 45 };
    /// <summary>Distance between key centres in a row, in the keyboard's own units.</summary>
    public float _gapx = 45;
    /// <summary>Distance between rows, in the keyboard's own units.</summary>
    public float _gapy = 48;
    /// <summary>Most characters accepted.</summary>
    public int maxLength = 12;
    /// <summary>The text typed so far.</summary>
    public string inputString = "";
    /// <summary>Every letter is entered in upper case.</summary>
    public bool uppercase;

    /// <summary>How long a key typed on the computer's keyboard stays pressed down on screen.</summary>
    public const float TYPED_KEY_PRESS_SECONDS = 0.08f;

    public IReadOnlyList<KP_Button> Keys => _letters;
    public IReadOnlyList<string> Alphabet => _alphabet;

    public override void OnStart()
    {
        BuildKeys();
        base.OnStart();
    }

    private void BuildKeys()
    {
        var template = GameObject.Find(TEMPLATE_PATH);
        if (template == null)
        {
            error("no key at " + TEMPLATE_PATH + ": the keyboard has no keys");
            return;
        }
        var origin = template.Transform.LocalPosition;
        int row = 0, column = 0;
        for (int i = 0; i < _alphabet.Length; i++)
        {
            var key = i == 0 ? template : Engine.Clone(template, template.Parent);
            key.Name = "key_" + _alphabet[i];
            key.Transform.LocalPosition = new Vector3(origin.X + _offsets[row] + _gapx * column, origin.Y - _gapy * row, 10);
            var button = key.GetComponent<KP_Button>();
            if (button == null)
            {
                error("the key template has no button");
                return;
            }
            button.label = _alphabet[i];
            CustomizeButton(button);
            _letters.Add(button);
            column++;
            if (row < _layout.Length - 1 && column >= _layout[row])
            {
                row++;
                column = 0;
            }
        }
    }

    public override void Init()
    {
        SetUpper();
        base.Init();
    }

    /// <summary>Every key shows its letter in capitals; the delete key keeps "&lt;".</summary>
    public void SetUpper()
    {
        for (int i = 0; i < _letters.Count; i++)
            _letters[i].label = _alphabet[i] == _deleteCode ? _deleteCode : _alphabet[i].ToUpperInvariant();
    }

    /// <summary>The keys show lower-case letters, unless every letter is entered in upper case anyway.</summary>
    public void SetLower()
    {
        if (uppercase) return;
        for (int i = 0; i < _letters.Count; i++) _letters[i].label = _alphabet[i];
    }

    /// <summary>Called once for every key when it is made.</summary>
    public virtual void CustomizeButton(KP_Button button) { }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        int i = _letters.IndexOf(btn);
        if (i >= 0) Press(i);
    }

    private void Press(int i)
    {
        if (_alphabet[i] == _deleteCode)
        {
            if (inputString.Length > 0) inputString = inputString[..^1];
        }
        else
        {
            string letter = inputString.Length == 0 || uppercase ? _alphabet[i].ToUpperInvariant() : _alphabet[i];
            if (inputString.Length < maxLength) inputString += letter;
        }
        if (inputString.Length == 0) SetUpper();
    }

    /// <summary>
    /// Types a letter from the computer's keyboard (either case), or deletes for "&lt;", exactly as its on-screen
    /// key would: the same text rules and click, and the key sinks and springs back so the child sees which one it
    /// was. Letters go in at once, in the order typed. False (and nothing happens) for any other character, or
    /// while the keys are switched off.
    /// </summary>
    public bool PressKeyFor(char c)
    {
        string entry = char.ToLowerInvariant(c).ToString();
        if (entry != _deleteCode && (entry[0] < 'a' || entry[0] > 'z')) return false;
        int i = Array.IndexOf(_alphabet, entry);
        if (i < 0 || i >= _letters.Count || !_letters[i].isActive || !_letters[i].GameObject.ActiveInHierarchy) return false;
        var key = _letters[i];
        Engine.PlayEffect(SOUND_BUTTON, 1f, 0);
        Press(i);
        key.PlayAnimation(KP_Button.ANIM_PRESS);
        StartCoroutine(ReleaseSoon(key));
        return true;
    }

    /// <summary>Presses the delete key, as <see cref="PressKeyFor"/> does for a letter.</summary>
    public bool PressDelete() => PressKeyFor(_deleteCode[0]);

    private static IEnumerator ReleaseSoon(KP_Button key)
    {
        yield return new WaitForSeconds(TYPED_KEY_PRESS_SECONDS);
        if (!key.IsDestroyed) key.PlayAnimation(KP_Button.ANIM_RELEASE);
    }

    public void HideKeyboard()
    {
        foreach (var k in _letters)
            if (!k.IsDestroyed) k.GameObject.SetActive(false);
    }

    public string GetString() => inputString;
    public void SetString(string text) => inputString = text ?? "";

    public override void OnDestroyed()
    {
        foreach (var k in _letters)
            if (!k.IsDestroyed) Engine.Destroy(k.GameObject);
        _letters.Clear();
        base.OnDestroyed();
    }
}

/// <summary>
/// The naming scene's keyboard: every key in a bright colour picked at random, neighbours (almost always)
/// different, the delete key always in its own pink.
/// </summary>
public class ProfileKeyboardInput : KP_Keyboard
{
    public static readonly Color RED = Color.FromBytes(236, 72, 65);
    public static readonly Color BLUE = Color.FromBytes(30, 180, 219);
    public static readonly Color GREEN = Color.FromBytes(25, 170, 81);
    public static readonly Color PINK = Color.FromBytes(237, 86, 139);
    public static readonly Color PURPLE = Color.FromBytes(156, 65, 149);
    public static readonly Color BROWN = Color.FromBytes(176, 64, 34);
    public static readonly Color DELETE_COLOUR = Color.FromBytes(226, 21, 113);

    private readonly List<Color> _colours = new();
    private Color? _previousColour;

    public IReadOnlyList<Color> Palette => _colours;

    public override void OnStart()
    {
        _colours.AddRange(new[] { RED, BLUE, GREEN, PINK, PURPLE, BROWN });
        base.OnStart();
    }

    public override void CustomizeButton(KP_Button button)
    {
        var colour = _colours[Engine.Random.Range(0, _colours.Count)];
        if (button.label == _deleteCode) colour = DELETE_COLOUR;
        else if (_previousColour is { } previous && SameColour(previous, colour))
            colour = _colours[Engine.Random.Range(0, _colours.Count)];
        var sprite = button.GameObject.FindChild("Sprite")?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = colour;
        else warn("key " + button.label + " has no Sprite to colour");
        _previousColour = colour;
    }

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

    public override void OnDestroyed()
    {
        _colours.Clear();
        base.OnDestroyed();
    }
}
