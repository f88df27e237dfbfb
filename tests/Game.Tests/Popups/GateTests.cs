/*
 * Tests the parental gate, a popup that asks for the missing two-digit number of a sum, both as a
 * grown-up uses it and as a child mashing keys would. GateWorld builds a bare scene, opens the
 * gate through the popup manager and records the events; its helpers read the sum on show and tap
 * the keys. GateTests checks the copy, the layout, the judging, the rest after a miss and the
 * spread of answers. GateMasherTests runs seeded mashers for many openings and limits how often
 * they get through.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Popups;
using Kettlepod.Utils;
using Xunit.Abstractions;

namespace Game.Tests.Popups;

/// <summary>The parental gate as a scene opens it through its popup manager, with the shipped layout and copy.</summary>
public sealed class GateWorld : IDisposable
{
    /// <summary>
    /// Adds nothing of its own: KP_BaseScene already brings the popup manager, which is what the
    /// gate needs.
    /// </summary>
    private sealed class Host : KP_BaseScene { }

    public readonly GameWorld W;
    public readonly KP_BaseScene Scene;
    /// <summary>Every event and option in the order the scene received it.</summary>
    public readonly List<string> Events = new();

    /// <summary>
    /// The order matters: layers and config are in place before the scene is made, two frames pass
    /// before its popup manager is used, and the listener is attached before ShowPopup so that
    /// "popupStarted" is recorded. The closing 30 frames are half a second, enough for the intro.
    /// The mashers pass draw: false because they run for very many frames.
    /// </summary>
    public GateWorld(int seed = 1, int popupType = KP_PopupTypes.GATING_POPUP, bool draw = true)
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameComponents.Register(r);
        W = new GameWorld(r, seed, draw: draw);
        W.Engine.SortingLayers.Define(KP_Globals.SORTING_LAYERS.ToArray());
        KP_GlobalState.Of(W.Engine).CONFIG_XML = KP_XML_Parser.FromFile(Path.Combine(GameWorld.ContentDir, "Localised/Data/config.xml"));
        Scene = W.Engine.CreateObject("Scene").AddComponent(new Host());
        W.Step(2);
        Scene.PopupManager!.OnPopupEvent += (_, e) => Events.Add(e);
        Scene.ShowPopup(popupType, null);
        W.Step(30); // the intro lasts 0.35 s
    }

    /// <summary>
    /// Usable while a gate is open. With no popup it gives null, and Field, Answer and Button then
    /// fail.
    /// </summary>
    public KP_GatingPopup Gate => (KP_GatingPopup)Scene.CurrentPopup!;

    public string Field(string name) => Gate.GameObject.Find("panel/question/" + name)!.GetComponent<KP_TextField>()!.text;

    /// <summary>The missing number, worked out from the sum on show as a grown-up would.</summary>
    public int Answer()
    {
        // With 23 + ? = 60 the answer is 60 - 23 = 37; with 60 - ? = 23 it is again 60 - 23 = 37.
        // Any operator other than OPERATION_ADD is read as a subtraction.
        int a = int.Parse(Field("num1")), s = int.Parse(Field("sum"));
        return Field("operator") == KP_GatingPopup.OPERATION_ADD ? s - a : a - s;
    }

    /// <summary>
    /// Gives 11 unless 11 is right, then 12. Both can be typed on keys 1 to 9, so the miss is a
    /// full two-digit answer.
    /// </summary>
    public int WrongAnswer() => Answer() == 11 ? 12 : 11;

    public GameObject Button(string name) =>
        Gate.GameObject.Find(name == "close_btn" ? "panel/close_btn" : "panel/input_buttons/" + name)!;

    /// <summary>A finger pressing and lifting on the button's centre.</summary>
    public void Tap(string name)
    {
        // The button's place in the world is turned into a screen point, so the tap goes through
        // the same input path as a finger and can miss if the layout is wrong.
        var at = Button(name).Transform.Position;
        W.Platform.Input.Press(W.Screen(new Vector2(at.X, at.Y)));
        W.Platform.Input.Release();
        W.Play();
    }

    public void TapDigit(int digit) => Tap("input_" + digit);

    /// <summary>Taps a two-digit answer as a grown-up does: tens, then ones.</summary>
    public void TapAnswer(int answer)
    {
        // For 47 this taps 4, then 7. An answer with a zero in it would look for a key that does
        // not exist, as the keys run from 1 to 9.
        TapDigit(answer / 10);
        TapDigit(answer % 10);
    }

    /// <summary>Opens the gate again from the scene and lets its intro play.</summary>
    public KP_GatingPopup Reopen()
    {
        // The earlier gate must have closed first. The engine is the same, so a rest earned by an
        // earlier miss still holds.
        Scene.ShowPopup(KP_PopupTypes.GATING_POPUP, null);
        W.Step(30);
        return (KP_GatingPopup)Scene.CurrentPopup!;
    }

    public void Dispose() => W.Dispose();
}

public class GateTests
{
    /// <summary>
    /// Tests step past this by a margin, usually 30 frames, so that the gate has also finished
    /// closing before they read the events.
    /// </summary>
    internal const int JudgementFrames = 48; // 0.8 s at 60 frames a second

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
        // These limits alone would let through numbers such as 20, which the keys cannot enter;
        // the test of the spread checks each digit.
        Assert.InRange(g.Answer(), 11, 99);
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
        // Two boxes overlap when their centres are closer than half their summed sizes on both
        // axes. Boxes 100 wide with centres 100 apart just touch and pass.
        foreach (var a in boxes)
            foreach (var b in boxes.Where(b => b.Name != a.Name))
                Assert.False(Math.Abs(a.At.X - b.At.X) < (a.Box.Size.X + b.Box.Size.X) / 2
                             && Math.Abs(a.At.Y - b.At.Y) < (a.Box.Size.Y + b.Box.Size.Y) / 2, a.Name + " overlaps " + b.Name);
    }

    [Fact]
    public void The_answer_fills_in_digit_by_digit_and_taps_while_it_is_judged_are_ignored()
    {
        using var g = new GateWorld();
        int right = g.Answer();
        g.TapDigit(right / 10);
        // Whole-number division gives the tens, and the "?" stands for the digit still to come: 47
        // shows "4?".
        Assert.Equal(right / 10 + "?", g.Field("num2"));
        g.TapDigit(right % 10);
        Assert.Equal(right.ToString(), g.Field("num2"));
        g.TapDigit(1); // a third tap changes nothing
        Assert.Equal(right.ToString(), g.Field("num2"));
        // Stops 43 frames on, short of the 48 of judgement, so no verdict may have come yet; the
        // 40 frames after it cover the verdict and the closing.
        g.W.Step(JudgementFrames - 5);
        Assert.Equal(new[] { "popupStarted", "popupOpen" }, g.Events);
        g.W.Step(40);
        Assert.Equal(new[] { "popupStarted", "popupOpen", "gatingSuccess", "popupClosed" }, g.Events);
        Assert.Equal(KP_BaseView.STATE_READY, g.Scene.State());
    }

    [Fact]
    public void A_wrong_answer_closes_the_gate_which_then_rests_even_when_reopened_and_every_tap_restarts_the_rest()
    {
        using var g = new GateWorld();
        g.TapAnswer(g.WrongAnswer());
        g.W.Step(JudgementFrames + 30);
        Assert.Equal(new[] { "popupStarted", "popupOpen", "optionClose", "popupClosed" }, g.Events);
        Assert.Null(g.Scene.CurrentPopup);

        // This is a new opening, so a rest seen here shows that the miss is remembered outside the
        // popup that was closed.
        var gate = g.Reopen();
        Assert.True(gate.IsResting);
        Assert.False(gate.GameObject.Find("panel/question")!.ActiveSelf);
        Assert.Equal("Hands off the keys for a moment, then try again.",
            gate.GameObject.Find("panel/text/body")!.GetComponent<KP_TextField>()!.text);
        Assert.True(g.Button("input_5").GetComponent<SpriteRenderer>()!.Color.A < 0.5f);

        // Three seconds after reopening (four after the miss), a tap: the five-second rest starts over.
        g.W.Step(3 * 60);
        g.TapDigit(5);
        // It is now seven seconds since reopening, past the first five-second rest, but four since
        // the tap. Still resting here proves that the tap restarted it; two seconds more make six,
        // and the rest is over.
        g.W.Step(4 * 60);
        Assert.True(gate.IsResting);
        g.W.Step(2 * 60);
        Assert.False(gate.IsResting);
        Assert.True(gate.GameObject.Find("panel/question")!.ActiveSelf);
        Assert.Equal("Tap the missing number to carry on.", gate.GameObject.Find("panel/text/body")!.GetComponent<KP_TextField>()!.text);
        Assert.Equal(1f, g.Button("input_5").GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal("?", g.Field("num2"));

        // A second miss rests longer; a right answer after it passes and ends the run of misses.
        g.TapAnswer(g.WrongAnswer());
        g.W.Step(JudgementFrames + 30);
        gate = g.Reopen();
        // Runs just past the first wait, where a rest of the old length would have ended. The next
        // step adds the difference, which makes WAITS[1] seconds and ten frames in all since
        // reopening.
        g.W.Step((int)(KP_GateRest.WAITS[0] * 60) + 10);
        Assert.True(gate.IsResting);
        g.W.Step((int)((KP_GateRest.WAITS[1] - KP_GateRest.WAITS[0]) * 60));
        Assert.False(gate.IsResting);
        g.TapAnswer(g.Answer());
        g.W.Step(JudgementFrames + 30);
        // The last event is "popupClosed", so the verdict is the one before it.
        Assert.Equal("gatingSuccess", g.Events[^2]);
        Assert.Equal(0, KP_GateRest.Of(g.W.Engine).Failures);
        Assert.False(g.Reopen().IsResting);
    }

    [Fact]
    public void Closing_while_a_right_answer_waits_for_judgement_lets_nobody_through()
    {
        using var g = new GateWorld();
        g.TapAnswer(g.Answer());
        g.Tap("close_btn");
        // Steps well past the moment of judgement, so that a verdict still pending after the close
        // would turn up in the events.
        g.W.Step(JudgementFrames + 30);
        Assert.Equal(new[] { "popupStarted", "popupOpen", "optionClose", "popupClosed" }, g.Events);
        Assert.Equal(0, KP_GateRest.Of(g.W.Engine).Failures); // leaving is no failure
    }

    [Fact]
    public void Answers_are_uniform_over_every_two_digit_number_the_keys_can_enter_and_each_sum_adds_up()
    {
        using var g = new GateWorld();
        var counts = new Dictionary<int, int>();
        var operations = new HashSet<string>();
        // Nine tens digits by nine ones digits give 81 answers, and 200 draws of each make 16,200
        // questions.
        const int questions = 81 * 200;
        for (int i = 0; i < questions; i++)
        {
            // Draws a new sum in the open gate, which spares an opening and closing for each
            // question.
            g.Gate.CreateSum();
            int a = int.Parse(g.Field("num1")), s = int.Parse(g.Field("sum")), x = g.Answer();
            // Compares the answer the gate will judge by with the one a reader works out from the
            // fields.
            Assert.Equal(g.Gate.Answer, x);
            Assert.True(x / 10 is >= 1 and <= 9 && x % 10 is >= 1 and <= 9, x + " cannot be entered on the keys");
            operations.Add(g.Field("operator"));
            // Checks the known number that is not the largest of the three: 23 in 23 + 37 = 60,
            // and 23 again in 60 - 37 = 23. MAX_NUMBER itself is excluded.
            Assert.InRange(g.Field("operator") == KP_GatingPopup.OPERATION_ADD ? a : s, KP_GatingPopup.MIN_NUMBER, KP_GatingPopup.MAX_NUMBER - 1);
            counts[x] = counts.GetValueOrDefault(x) + 1;
        }
        Assert.Equal(2, operations.Count);
        // With both digits already checked to be 1 to 9, 81 different answers means that none is
        // missing. Counts around 200 have a standard deviation of about 14, so the band of 60
        // either way below leaves room for chance.
        Assert.Equal(81, counts.Count);
        // 200 expected each; a skew like the old 1-in-8 favourite would be far outside this.
        Assert.All(counts, c => Assert.InRange(c.Value, 140, 260));
    }
}

/// <summary>
/// A child mashing the gate's keys: a tap every 0.1 to 0.5 seconds, the gate opened again at once whenever it
/// closes. Seeded and stepped frame by frame (20 frames a second, fine enough for taps 0.1 s apart).
/// </summary>
public class GateMasherTests(ITestOutputHelper output)
{
    /// <summary>More trials in the long mode (GLIMMERFIR_SOAK=1, see tests/README.md).</summary>
    private static readonly bool Soak = Environment.GetEnvironmentVariable("GLIMMERFIR_SOAK") == "1";

    private const float Step = 1 / 20f;

    /// <summary>
    /// Each strategy is blind to the sum. As the answers are uniform over 81 numbers, two blind
    /// digits are right about once in 81 tries, or 1.2 percent.
    /// </summary>
    public enum Strategy { RandomKeys, SameKeyAlways, KeysInOrder }

    private sealed class Masher
    {
        private readonly GateWorld _g;
        private readonly Random _random;
        private readonly Strategy _strategy;
        /// <summary>
        /// Raised before the remainder is used for the next tap, so the first key is 1 % 9 + 1 = 2;
        /// the run goes on to 9, then 1, then 2 again.
        /// </summary>
        private int _nextKey = 1;
        /// <summary>
        /// Engine time of the next tap. It starts at zero, so the first tap comes at once, and it
        /// is kept between calls of Mash so that short calls do not speed up the tapping.
        /// </summary>
        private double _nextTap;
        /// <summary>
        /// Counted from the moment the masher starts listening, so the gate that GateWorld has
        /// already opened is not in Openings.
        /// </summary>
        public int Openings, Passes;

        public Masher(GateWorld g, Strategy strategy, int seed)
        {
            _g = g;
            _strategy = strategy;
            _random = new Random(seed);
            _g.Events.Clear();
            _g.Scene.PopupManager!.OnPopupEvent += (_, e) =>
            {
                if (e == KP_BasePopup.POPUP_OPEN) Openings++;
                if (e == KP_GatingPopup.GATING_SUCCESS) Passes++;
            };
        }

        /// <summary>
        /// Random.Next leaves out its upper bound, so 1 to 10 gives keys 1 to 9.
        /// </summary>
        private int Key() => _strategy switch
        {
            Strategy.RandomKeys => _random.Next(1, 10),
            Strategy.SameKeyAlways => 1,
            _ => _nextKey++ % 9 + 1,
        };

        /// <summary>Mashes for the given time; stops early at the first pass when asked to.</summary>
        public void Mash(double seconds, bool untilFirstPass)
        {
            var engine = _g.W.Engine;
            // Measured in the engine's time, so ten minutes of mashing pass as fast as the frames
            // can be stepped.
            double end = engine.Time.SinceStart + seconds;
            while (engine.Time.SinceStart < end && !(untilFirstPass && Passes > 0))
            {
                if (_g.Scene.CurrentPopup == null) _g.Scene.ShowPopup(KP_PopupTypes.GATING_POPUP, null);
                // A resting gate is tapped like any other, and each such tap starts its rest over.
                // That is what keeps a steady masher out for long.
                if (engine.Time.SinceStart >= _nextTap && _g.Scene.CurrentPopup is KP_GatingPopup gate)
                {
                    var at = gate.GameObject.Find("panel/input_buttons/input_" + Key())!.Transform.Position;
                    _g.W.Platform.Input.Press(_g.W.Screen(new Vector2(at.X, at.Y)));
                    _g.W.Platform.Input.Release();
                    _nextTap = engine.Time.SinceStart + 0.1 + 0.4 * _random.NextDouble();
                }
                engine.Step(Step);
            }
        }
    }

    [Theory]
    [InlineData(Strategy.RandomKeys)]
    [InlineData(Strategy.SameKeyAlways)]
    [InlineData(Strategy.KeysInOrder)]
    public void A_masher_passes_at_most_2_percent_of_fresh_openings(Strategy strategy)
    {
        using var g = new GateWorld(seed: 11, draw: false);
        var masher = new Masher(g, strategy, seed: 5);
        // Closes the gate opened before the masher was listening, so that the count begins with an
        // opening the masher makes itself.
        g.Gate.Close();
        int openings = Soak ? 15000 : 1500;
        while (masher.Openings < openings)
        {
            // Every opening as the first of the day: no rest left from the one before.
            g.W.Engine.RemoveService<KP_GateRest>();
            // Mashes in slices of one frame until a new opening has been counted and that gate has
            // closed. The outer loop then clears the rest, so each opening is judged on its own.
            int before = masher.Openings;
            while (masher.Openings == before || g.Scene.CurrentPopup != null) masher.Mash(Step, untilFirstPass: false);
        }
        output.WriteLine($"{strategy}: {masher.Passes} passes in {masher.Openings} openings");
        // The limit is 30 passes in 1,500 openings, where blind guessing would give about 19.
        Assert.True(masher.Passes <= openings * 0.02, $"{masher.Passes} passes in {masher.Openings} openings");
    }

    [Theory]
    [InlineData(Strategy.RandomKeys)]
    [InlineData(Strategy.SameKeyAlways)]
    [InlineData(Strategy.KeysInOrder)]
    public void A_masher_gets_through_in_at_most_5_percent_of_ten_minute_trials(Strategy strategy)
    {
        // Five percent allows two passes in the 40 short trials and 50 in the 1,000 long ones.
        int trials = Soak ? 1000 : 40;
        int passed = 0, openings = 0;
        // Seeds drawn from one generator: neighbouring seeds give neighbouring first numbers, which would tie
        // the masher's taps to the gate's questions.
        var seeds = new Random(2026);
        for (int trial = 0; trial < trials; trial++)
        {
            using var g = new GateWorld(seed: seeds.Next(), draw: false);
            var masher = new Masher(g, strategy, seed: seeds.Next());
            // The rest service is left alone here, so misses add up within a trial as they would
            // for a real child. One pass settles the trial, so it stops there.
            masher.Mash(10 * 60, untilFirstPass: true);
            // The added one is the gate GateWorld opened before the masher began to count.
            openings += masher.Openings + 1;
            if (masher.Passes > 0) passed++;
        }
        output.WriteLine($"{strategy}: {passed} of {trials} ten-minute trials got through ({openings} openings)");
        Assert.True(passed <= trials * 0.05, $"{passed} of {trials} ten-minute trials got through ({openings} openings)");
    }

    [Fact]
    public void A_grown_up_who_knows_the_answer_passes_on_the_first_opening()
    {
        // Twenty seeds give a range of sums, so that a pass does not hang on one lucky question.
        for (int seed = 1; seed <= 20; seed++)
        {
            using var g = new GateWorld(seed: seed);
            g.TapAnswer(g.Answer());
            g.W.Step(GateTests.JudgementFrames + 30);
            Assert.Contains("gatingSuccess", g.Events);
        }
    }
}
