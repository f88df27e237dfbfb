using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Popups;
using Kettlepod.Utils;

namespace Game.Tests.Popups;

/// <summary>The parental gate as a scene opens it through its popup manager, with the shipped layout and copy.</summary>
public sealed class GateWorld : IDisposable
{
    private sealed class Host : KP_BaseScene { }

    public readonly GameWorld W;
    public readonly KP_BaseScene Scene;
    /// <summary>Every event and option in the order the scene received it.</summary>
    public readonly List<string> Events = new();

    public GateWorld(int seed = 1, int popupType = KP_PopupTypes.GATING_POPUP)
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameComponents.Register(r);
        W = new GameWorld(r, seed);
        W.Engine.SortingLayers.Define(KP_Globals.SORTING_LAYERS.ToArray());
        KP_GlobalState.Of(W.Engine).CONFIG_XML = KP_XML_Parser.FromFile(Path.Combine(GameWorld.ContentDir, "Localised/Data/config.xml"));
        Scene = W.Engine.CreateObject("Scene").AddComponent(new Host());
        W.Step(2);
        Scene.PopupManager!.OnPopupEvent += (_, e) => Events.Add(e);
        Scene.ShowPopup(popupType, null);
        W.Step(30); // the intro lasts 0.35 s
        Gate = (KP_GatingPopup)Scene.CurrentPopup!;
    }

    public KP_GatingPopup Gate { get; }

    public string Field(string name) => Gate.GameObject.Find("panel/question/" + name)!.GetComponent<KP_TextField>()!.text;

    /// <summary>The missing number, worked out from the sum on show as a grown-up would.</summary>
    public int Answer()
    {
        int a = int.Parse(Field("num1")), s = int.Parse(Field("sum"));
        return Field("operator") == KP_GatingPopup.OPERATION_ADD ? s - a : a - s;
    }

    public int WrongAnswer() => Answer() == 1 ? 2 : 1;

    public GameObject Button(string name) =>
        Gate.GameObject.Find(name == "close_btn" ? "panel/close_btn" : "panel/input_buttons/" + name)!;

    /// <summary>A finger pressing and lifting on the button's centre.</summary>
    public void Tap(string name)
    {
        var at = Button(name).Transform.Position;
        W.Platform.Input.Press(W.Screen(new Vector2(at.X, at.Y)));
        W.Platform.Input.Release();
        W.Play();
    }

    public void TapDigit(int digit) => Tap("input_" + digit);

    public void Dispose() => W.Dispose();
}

public class GateTests
{
    private const int JudgementFrames = 48; // 0.8 s at 60 frames a second

    [Theory]
    [InlineData(KP_PopupTypes.GATING_POPUP, "Tap the missing number to carry on.")]
    [InlineData(KP_PopupTypes.GATING_POPUP_DELETE_PROFILE, "Tap the missing number to delete this player.")]
    public void The_gate_opens_with_its_copy_nine_labelled_keys_and_a_sum_missing_its_middle_number(int type, string body)
    {
        using var g = new GateWorld(popupType: type);
        var text = (string path) => g.Gate.GameObject.Find(path)!.GetComponent<KP_TextField>()!.text;
        Assert.Equal("For grown-ups", text("panel/text/title"));
        Assert.Equal(body, text("panel/text/body"));
        Assert.Equal(new[] { "popupStarted", "popupOpen" }, g.Events);
        Assert.Equal("?", g.Field("num2"));
        Assert.Equal("=", g.Field("equals"));
        Assert.InRange(g.Answer(), 1, 9);
        for (int k = 1; k <= 9; k++)
        {
            var button = g.Button("input_" + k).GetComponent<KP_Button>()!;
            Assert.Equal(k.ToString(), button.label);
            Assert.Equal(new Vector3(0, 0, 1), button.LabelObject!.Transform.LocalPosition);
            Assert.True(button.isActive);
        }
        Assert.Empty(g.W.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void Every_key_of_the_gate_takes_a_finger_of_at_least_90_by_90_and_no_two_overlap()
    {
        using var g = new GateWorld();
        var boxes = g.Gate.GameObject.SelfAndDescendants()
            .Where(o => o.GetComponent<KP_Button>() != null)
            .Select(o => (o.Name, Box: o.GetComponent<BoxCollider>()!, At: o.Transform.Position))
            .ToList();
        Assert.Equal(10, boxes.Count); // nine digits and the close button
        foreach (var (name, box, _) in boxes)
            Assert.True(box.Size.X >= 90 && box.Size.Y >= 90, name + " is " + box.Size);
        foreach (var a in boxes)
            foreach (var b in boxes.Where(b => b.Name != a.Name))
                Assert.False(Math.Abs(a.At.X - b.At.X) < (a.Box.Size.X + b.Box.Size.X) / 2
                             && Math.Abs(a.At.Y - b.At.Y) < (a.Box.Size.Y + b.Box.Size.Y) / 2, a.Name + " overlaps " + b.Name);
    }

    [Fact]
    public void A_second_digit_within_the_judgement_is_ignored_and_the_first_is_judged_after_0_8_seconds()
    {
        using var g = new GateWorld();
        int first = g.WrongAnswer(), right = g.Answer();
        g.TapDigit(first);
        g.W.Step(20);
        g.TapDigit(right); // would pass the gate, were it counted
        Assert.Equal(first.ToString(), g.Field("num2"));

        g.W.Step(JudgementFrames - 25);
        Assert.Equal(0, g.Gate.NumTries);
        g.W.Step(5);
        Assert.Equal(1, g.Gate.NumTries);
        Assert.Equal("?", g.Field("num2")); // a new sum to answer
        Assert.Equal(new[] { "popupStarted", "popupOpen", "gatingFailed" }, g.Events);
    }

    [Fact]
    public void Three_wrong_answers_close_the_gate_with_two_failures_then_close_and_never_success()
    {
        using var g = new GateWorld();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            g.TapDigit(g.WrongAnswer());
            g.W.Step(JudgementFrames + 2);
            if (attempt < 3) Assert.Equal("?", g.Field("num2"));
        }
        g.W.Step(30); // the outro
        Assert.Equal(new[] { "popupStarted", "popupOpen", "gatingFailed", "gatingFailed", "optionClose", "popupClosed" }, g.Events);
        Assert.Null(g.Scene.CurrentPopup);
        Assert.True(g.Gate.IsDestroyed);
        Assert.Equal(KP_BaseView.STATE_READY, g.Scene.State()); // the scene has resumed
    }

    [Fact]
    public void A_fixed_seed_fixes_the_questions_and_the_right_answer_on_the_third_try_passes()
    {
        using var g = new GateWorld(seed: 7);
        using var twin = new GateWorld(seed: 7);
        var seen = new List<string>();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            seen.Add($"{g.Field("num1")} {g.Field("operator")} ? = {g.Field("sum")}");
            Assert.Equal(seen[^1], $"{twin.Field("num1")} {twin.Field("operator")} ? = {twin.Field("sum")}");
            g.TapDigit(attempt < 3 ? g.WrongAnswer() : g.Answer());
            twin.TapDigit(twin.WrongAnswer());
            g.W.Step(JudgementFrames + 2);
            twin.W.Step(JudgementFrames + 2);
        }
        Assert.Equal(new[] { "18 + ? = 24", "10 + ? = 16", "19 + ? = 26" }, seen);
        g.W.Step(30);
        Assert.Equal(new[] { "popupStarted", "popupOpen", "gatingFailed", "gatingFailed", "gatingSuccess", "popupClosed" }, g.Events);
        Assert.Null(g.Scene.CurrentPopup);
    }

    [Fact]
    public void Closing_while_a_right_digit_waits_for_judgement_lets_nobody_through()
    {
        using var g = new GateWorld();
        g.TapDigit(g.Answer());
        g.Tap("close_btn");
        g.W.Step(JudgementFrames + 30);
        Assert.Equal(new[] { "popupStarted", "popupOpen", "optionClose", "popupClosed" }, g.Events);
    }

    [Fact]
    public void Every_question_has_its_answer_on_a_key_and_stays_within_the_stated_ranges()
    {
        using var g = new GateWorld();
        var answers = new HashSet<int>();
        var operations = new HashSet<string>();
        for (int i = 0; i < 3000; i++)
        {
            g.Gate.CreateSum();
            int a = int.Parse(g.Field("num1")), s = int.Parse(g.Field("sum")), x = g.Answer();
            string op = g.Field("operator");
            operations.Add(op);
            answers.Add(x);
            Assert.InRange(a, KP_GatingPopup.MIN_NUMBER, KP_GatingPopup.MAX_NUMBER - 1);
            if (op == KP_GatingPopup.OPERATION_ADD) Assert.InRange(x, 1, 8); // so the largest sum is 19 + 8
            else
            {
                Assert.InRange(x, 1, Math.Min(9, a - 2));
                Assert.InRange(s, 2, a - 1);
            }
        }
        Assert.Equal(new[] { KP_GatingPopup.OPERATION_ADD, KP_GatingPopup.OPERATION_SUBTRACT }, operations.Order(StringComparer.Ordinal));
        Assert.Equal(Enumerable.Range(1, 9), answers.Order());
    }
}
