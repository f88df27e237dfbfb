/*
 * Builds three level buttons by cloning one template and turns the release of a button into a
 * level number for subscribers. OnStart names each copy with a prefix plus its index, and
 * HandleOnRelease reads the number back from that name, so both must keep to the same format. The
 * copies stay in _levels, which feeds the carousel and lets OnDestroyed unsubscribe from them.
 */
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Controls;
using Kettlepod.Scenes;

namespace Kettlepod.Games.Common;

/// <summary>
/// A <see cref="DifficultySelect"/> whose three choices sit in a scrolling carousel and whose pick is reported
/// through <see cref="ButtonPressed"/>. A pick nobody listens to is ignored.
/// </summary>
public class LevelSelect : DifficultySelect
{
    public const string LEVEL_SELECTED = "level_selected";
    private const string ITEM_PREFIX = "button_";

    public int level_selection;
    protected KP_BaseCarousel? _carousel;
    protected KP_Button? _itemTemplate;
    protected List<GameObject> _levels = new();

    public event Action<int>? ButtonPressed;

    public IReadOnlyList<GameObject> Levels => _levels;

    public override void OnStart()
    {
        _animationStates = new List<string> { "Intro", "Outro" };
        base.OnStart();
        _carousel = GameObject.Find("panel/carousel")?.GetComponent<KP_BaseCarousel>();
        _itemTemplate = GameObject.FindChild("CarouselItem")?.GetComponent<KP_Button>();
        if (_itemTemplate == null)
        {
            warn("no CarouselItem button to copy: the level carousel stays empty");
            return;
        }
        // Names count from 0 but frames from 1: i = 2 gives button_2 showing gui/select_3, and its
        // release reports 2.
        for (int i = 0; i < 3; i++)
        {
            var copy = Engine.Clone(_itemTemplate.GameObject, _itemTemplate.GameObject.Parent);
            copy.Name = ITEM_PREFIX + i;
            copy.SetActive(true);
            var sprite = copy.FindChild("Sprite")?.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.Frame = "gui/select_" + (i + 1);
            _levels.Add(copy);
            log("setup carousel button = " + copy.Name);
            if (copy.GetComponent<KP_Button>() is { } button) button.OnRelease += HandleOnRelease;
        }
        log("setup carousel");
        _carousel?.SetupItems(_levels);
        log("carousel setup");
    }

    public void HandleOnRelease(KP_Button btn, string eventType)
    {
        var name = btn.GameObject.Name;
        // Skips the seven characters of the prefix and parses the rest, so button_1 gives 1; a
        // remainder that is not an integer is logged and not reported.
        if (!int.TryParse(name.AsSpan(ITEM_PREFIX.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            warn("not a level choice: " + name);
            return;
        }
        log("level selected: " + level);
        // Returning here also skips the outro, which plays only after the subscribers have been
        // called.
        if (ButtonPressed == null) return;
        ButtonPressed(level);
        PlayOutro("Outro");
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        log("btn " + btn.GameObject.Name);
    }

    public override void OnDestroyed()
    {
        // Has to run before _levels is cleared, because the loop finds the subscribed buttons
        // through that list; buttons already destroyed are passed over.
        foreach (var level in _levels)
            if (level.GetComponent<KP_Button>() is { IsDestroyed: false } button) button.OnRelease -= HandleOnRelease;
        ButtonPressed = null;
        _levels.Clear();
        _carousel = null;
        _itemTemplate = null;
        base.OnDestroyed();
    }
}
