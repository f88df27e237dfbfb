using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Utils;

namespace Kettlepod.Popups;

/// <summary>
/// The parental gate: a small sum with one number missing ("12 - ? = 7") and nine number buttons. A grown-up
/// answers at a glance; a young child does not. A right answer raises "gatingSuccess"; a wrong one brings a new
/// sum and "gatingFailed"; the third wrong answer closes the gate with "optionClose".
/// </summary>
public class KP_GatingPopup : KP_BasePopup
{
    public const string GATING_SUCCESS = "gatingSuccess";
    public const string GATING_FAILED = "gatingFailed";
    public const int MIN_NUMBER = 5;
    /// <summary>Exclusive: the first number is at most 19.</summary>
    public const int MAX_NUMBER = 20;
    public const int MAX_NUM_TRIES = 3;
    /// <summary>How long the chosen digit shows before it is judged.</summary>
    public const float JUDGEMENT_DELAY = 0.8f;

    public const string OPERATION_ADD = "+";
    /// <summary>The true minus sign: the font's hyphen is half the width of its plus and easy to miss at a glance.</summary>
    public const string OPERATION_SUBTRACT = "\u2212";
    private const string MISSING = "?";
    private const string INPUT_PREFIX = "input_";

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

    // What the missing-number field shows. Kept here as well, so the gate still judges (and still ignores a
    // second tap) when a layout lacks the field.
    private string _shownAnswer = MISSING;
    private bool _questionMade;

    public int NumTries => _numTries;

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
        CreateSum();
    }

    /// <summary>Makes a new sum whose missing number is one of the nine buttons, and shows it.</summary>
    public void CreateSum()
    {
        var random = Engine.Random;
        _operation = random.Range(0, 2);
        _num1 = random.Range(MIN_NUMBER, MAX_NUMBER);
        if (_operation == 1)
        {
            // d runs to _num1 - 2, so the result is never below 2; answers above 9 become 9, which makes 9 the
            // likeliest answer for large first numbers.
            int d = random.Range(1, _num1 - 1);
            _num2 = Math.Min(d, 9);
            _sum = _num1 - _num2;
        }
        else
        {
            _num2 = random.Range(1, 9);
            _sum = _num1 + _num2;
        }
        SetField(_operatorText, _operation == 1 ? OPERATION_SUBTRACT : OPERATION_ADD);
        SetField(_num1Text, _num1.ToString(CultureInfo.InvariantCulture));
        ShowAnswer(MISSING);
        SetField(_equalsText, "=");
        SetField(_sumText, _sum.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetField(KP_TextField? field, string text)
    {
        if (field != null) field.text = text;
    }

    private void ShowAnswer(string text)
    {
        _shownAnswer = text;
        SetField(_num2Text, text);
    }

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

    /// <summary>Shows the child's digit and judges it <see cref="JUDGEMENT_DELAY"/> seconds later; taps meanwhile are ignored.</summary>
    public void numberChosen(string num)
    {
        if (_shownAnswer != MISSING || IsLeaving) return;
        ShowAnswer(num);
        StartCoroutine(JudgeLater());
    }

    private IEnumerator JudgeLater()
    {
        yield return new WaitForSeconds(JUDGEMENT_DELAY);
        ValidateSum();
    }

    private bool IsLeaving => _state is STATE_OUTRO or STATE_OUTRO_COMPLETE;

    /// <summary>Judges the digit shown: success, a new sum after a miss, or closing after the last miss.</summary>
    public void ValidateSum()
    {
        // Closed while the digit was showing: the grown-up chose to leave, so nothing may pass the gate now.
        if (IsLeaving) return;
        if (_shownAnswer == _num2.ToString(CultureInfo.InvariantCulture))
        {
            log("ValidateSum() right");
            OnGatingSuccess?.Invoke(this, GATING_SUCCESS);
            OptionChosen(GATING_SUCCESS);
            return;
        }
        _numTries++;
        log("ValidateSum() wrong, tries: " + _numTries);
        if (_numTries >= MAX_NUM_TRIES)
        {
            // Closing is its own answer: the scene hears "optionClose", not a third "gatingFailed".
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
