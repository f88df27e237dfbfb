using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Utils;

namespace Kettlepod.Popups;

/// <summary>
/// The parental gate: a sum with one number missing ("37 + ? = 82") and nine number keys. A grown-up works the
/// missing number out at a glance and taps its two digits; a young child mashing the keys does not get through.
/// </summary>
/// <remarks>
/// Why it is built this way. The missing number has two digits, each 1 to 9, chosen uniformly: 81 answers, every
/// one as likely as the others, so no key or pattern (always "1", keys in order) does better than chance, and one
/// random pair of taps passes 1 time in 81 (1.2 %). One answer is judged per opening: a wrong one closes the gate.
/// After a failed opening the gate rests (<see cref="KP_GateRest"/>): its keys take no answer for a few seconds,
/// longer after each further failure, and any tap on them while it rests starts the wait again. The rest outlives
/// the popup, so reopening the gate does not skip it. A grown-up who knows the answer passes on the first
/// opening; one who slips waits five calm seconds; a child mashing keeps the gate asleep, so a ten-minute spell
/// of mashing gets about one real try.
/// </remarks>
public class KP_GatingPopup : KP_BasePopup
{
    public const string GATING_SUCCESS = "gatingSuccess";
    public const string GATING_FAILED = "gatingFailed";
    /// <summary>The number shown beside the missing one runs from 10 up to, not including, 60.</summary>
    public const int MIN_NUMBER = 10;
    public const int MAX_NUMBER = 60;
    /// <summary>Answers judged per opening.</summary>
    public const int MAX_NUM_TRIES = 1;
    /// <summary>Digits in every answer; each is 1 to 9, the keys the pad has.</summary>
    public const int ANSWER_DIGITS = 2;
    /// <summary>How long the chosen number shows before it is judged.</summary>
    public const float JUDGEMENT_DELAY = 0.8f;
    /// <summary>How far a resting key fades, so a grown-up sees at once that the gate is waiting.</summary>
    public const float RESTING_KEY_ALPHA = 0.35f;

    public const string OPERATION_ADD = "+";
    /// <summary>The true minus sign: the font's hyphen is half the width of its plus and easy to miss at a glance.</summary>
    public const string OPERATION_SUBTRACT = "\u2212";
    private const string MISSING = "?";
    private const string INPUT_PREFIX = "input_";
    private const string REST_COPY = "config/copy/gating_popup/rest/text";

    public event Action<KP_BasePopup, string>? OnGatingSuccess;
    public event Action<KP_BasePopup, string>? OnGatingFailed;

    protected int _num1;
    protected int _num2;
    protected int _sum;
    protected int _numTries;
    protected int _operation;
    protected KP_TextField? _num1Text, _num2Text, _operatorText, _equalsText, _sumText;
    /// <summary>The answer buttons "panel/input_buttons/input_1" … "input_9"; index 0 is digit 1.</summary>
    protected readonly KP_Button?[] _inputs = new KP_Button?[9];

    // The digits tapped so far for the question on show. Kept here as well as in the missing-number field, so the
    // gate still judges (and still ignores taps while judging) when a layout lacks the field.
    private string _entry = "";
    private bool _judging;
    private bool _questionMade;
    private bool _resting;

    public int NumTries => _numTries;
    /// <summary>The answer of the question on show.</summary>
    public int Answer => _num2;
    /// <summary>The gate is waiting out a rest after a failed opening and takes no answer.</summary>
    public bool IsResting => _resting;

    private KP_GateRest Rest => KP_GateRest.Of(Engine);
    private double Now => Engine.Time.SinceStart;

    public override void OnStart()
    {
        _num1Text = FindField("panel/question/num1");
        _num2Text = FindField("panel/question/num2");
        _operatorText = FindField("panel/question/operator");
        _equalsText = FindField("panel/question/equals");
        _sumText = FindField("panel/question/sum");
        base.OnStart();
    }

    private KP_TextField? FindField(string path)
    {
        var field = GameObject.Find(path)?.GetComponent<KP_TextField>();
        if (field == null) warn("no text field at " + path);
        return field;
    }

    /// <summary>The intro's first moment: the buttons get their digits and the first sum appears.</summary>
    public override void IntroStarted()
    {
        base.IntroStarted();
        PrepareQuestion();
    }

    /// <summary>
    /// A gate whose layout has no intro animation completes its intro without ever raising "IntroStarted"; it
    /// still needs a sum, or no grown-up could ever pass.
    /// </summary>
    public override void IntroComplete()
    {
        if (!_questionMade) PrepareQuestion();
        base.IntroComplete();
    }

    private void PrepareQuestion()
    {
        if (_questionMade) return;
        _questionMade = true;
        for (int k = 1; k <= 9; k++)
        {
            var digit = k.ToString(CultureInfo.InvariantCulture);
            var button = GameObject.Find("panel/input_buttons/" + INPUT_PREFIX + digit)?.GetComponent<KP_Button>();
            _inputs[k - 1] = button;
            if (button == null) { warn("no answer button " + INPUT_PREFIX + digit); continue; }
            button.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/gating_popup/numbers/text", digit, "id");
            var labelObject = button.LabelObject;
            if (labelObject != null) labelObject.Transform.LocalPosition = new Vector3(0, 0, 1);
        }
        if (Rest.IsResting(Now)) BeginResting();
        else CreateSum();
    }

    /// <summary>
    /// Makes a new question and shows it. The answer is drawn first, uniformly over every number the keys can
    /// enter (two digits, each 1 to 9); the question is then built around it, so the sign and the shown numbers
    /// say nothing about which answer is likelier.
    /// </summary>
    public void CreateSum()
    {
        var random = Engine.Random;
        _num2 = 10 * random.Range(1, 10) + random.Range(1, 10);
        _operation = random.Range(0, 2);
        if (_operation == 1)
        {
            // num1 − answer = sum, with the sum in the same range as an addition's first number.
            _sum = random.Range(MIN_NUMBER, MAX_NUMBER);
            _num1 = _sum + _num2;
        }
        else
        {
            _num1 = random.Range(MIN_NUMBER, MAX_NUMBER);
            _sum = _num1 + _num2;
        }
        _entry = "";
        _judging = false;
        SetField(_operatorText, _operation == 1 ? OPERATION_SUBTRACT : OPERATION_ADD);
        SetField(_num1Text, _num1.ToString(CultureInfo.InvariantCulture));
        SetField(_num2Text, MISSING);
        SetField(_equalsText, "=");
        SetField(_sumText, _sum.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetField(KP_TextField? field, string text)
    {
        if (field != null) field.text = text;
    }

    // ------------------------------------------------------------------ resting

    /// <summary>The keys fade and the question gives way to a line telling the grown-up to wait.</summary>
    private void BeginResting()
    {
        _resting = true;
        _entry = "";
        _judging = false;
        GameObject.Find("panel/question")?.SetActive(false);
        ShowRestCopy();
        KeysFaded(true);
        log("resting for " + Rest.Remaining(Now).ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

    private void ShowRestCopy()
    {
        _bodyText ??= GameObject.Find("panel/text/body")?.GetComponent<KP_TextField>();
        if (_bodyText != null) _bodyText.text = KP_Utils.GetNodeValueFromConfigXML(Engine, REST_COPY, "body", "id");
    }

    /// <summary>The popup's copy arrives when it starts; a resting gate keeps its own line over it.</summary>
    public override void Init()
    {
        base.Init();
        if (_resting) ShowRestCopy();
    }

    private void WakeUp()
    {
        _resting = false;
        GameObject.Find("panel/question")?.SetActive(true);
        if (_bodyText != null && vo != null) _bodyText.text = vo.body;
        KeysFaded(false);
        CreateSum();
    }

    private void KeysFaded(bool faded)
    {
        foreach (var key in _inputs)
        {
            if (key == null) continue;
            foreach (var sprite in key.GameObject.GetComponentsInChildren<SpriteRenderer>())
                sprite.Color = sprite.Color with { A = faded ? RESTING_KEY_ALPHA : 1f };
            foreach (var text in key.GameObject.GetComponentsInChildren<TextMesh>())
                text.Color = text.Color with { A = faded ? RESTING_KEY_ALPHA : 1f };
        }
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_resting && !IsLeaving && !Rest.IsResting(Now)) WakeUp();
    }

    // ------------------------------------------------------------------ answering

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        var name = btn.GameObject.Name;
        // The digit comes from the button's name, never from its label: missing copy must not change the answer.
        if (name.Length == INPUT_PREFIX.Length + 1 && name.StartsWith(INPUT_PREFIX, StringComparison.Ordinal)
            && name[^1] is >= '1' and <= '9')
            numberChosen(name[^1].ToString());
    }

    /// <summary>
    /// Takes one digit of the answer. The field fills from the left ("4?", then "45"); the full answer is judged
    /// <see cref="JUDGEMENT_DELAY"/> seconds later, and taps meanwhile are ignored. A tap while the gate rests
    /// starts its wait again.
    /// </summary>
    public void numberChosen(string num)
    {
        if (IsLeaving) return;
        if (_resting)
        {
            Rest.Disturbed(Now);
            return;
        }
        if (_judging || !_questionMade || num.Length != 1 || num[0] is < '1' or > '9') return;
        _entry += num;
        if (_entry.Length < ANSWER_DIGITS)
        {
            SetField(_num2Text, _entry + MISSING);
            return;
        }
        _judging = true;
        SetField(_num2Text, _entry);
        StartCoroutine(JudgeLater());
    }

    private IEnumerator JudgeLater()
    {
        yield return new WaitForSeconds(JUDGEMENT_DELAY);
        ValidateSum();
    }

    private bool IsLeaving => _state is STATE_OUTRO or STATE_OUTRO_COMPLETE;

    /// <summary>Judges the number entered: success, or a closed gate that rests before its next question.</summary>
    public void ValidateSum()
    {
        // Closed while the number was showing: the grown-up chose to leave, so nothing may pass the gate now.
        if (IsLeaving || !_judging) return;
        _judging = false;
        if (_entry == _num2.ToString(CultureInfo.InvariantCulture))
        {
            log("ValidateSum() right");
            Rest.Passed();
            OnGatingSuccess?.Invoke(this, GATING_SUCCESS);
            OptionChosen(GATING_SUCCESS);
            return;
        }
        _numTries++;
        log("ValidateSum() wrong, tries: " + _numTries);
        if (_numTries >= MAX_NUM_TRIES)
        {
            // Closing is its own answer: the scene hears "optionClose", not "gatingFailed".
            Rest.Failed(Now);
            Close();
            return;
        }
        CreateSum();
        OnGatingFailed?.Invoke(this, GATING_FAILED);
        OptionChosen(GATING_FAILED);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        OnGatingSuccess = null;
        OnGatingFailed = null;
        _num1Text = _num2Text = _operatorText = _equalsText = _sumText = null;
        Array.Clear(_inputs);
    }
}
