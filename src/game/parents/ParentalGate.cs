using System.Globalization;
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The grown-ups' gate in front of everything that leaves the game or changes how it runs: the store and
/// privacy pages, the parents' corner, and closing the window in kiosk mode. It shows a sum of two numbers
/// of two digits with a carry (38 + 45), which no small child can do and a parent does at a glance, and
/// ten digit keys. The right answer lets the asked thing happen; a wrong one, or the close button, returns
/// to the game with nothing done. It is kept for the whole run, drawn above every scene, and while it is up
/// nothing beneath it takes a touch.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class ParentalGate : Behaviour, IWritesText
{
    public static ParentalGate? instance;

    /// <summary>The veil and the panel: hidden in the scene until the gate is asked; while shown, the modal layer.</summary>
    public GameObject? Window;
    public GameObject? Panel;
    public Label? Sum;
    /// <summary>The two answer boxes, shaken when the answer is wrong, and the digits typed into them.</summary>
    public GameObject? Answer;
    public Label? FirstDigit;
    public Label? SecondDigit;

    public const float PopFrom = 0.85f, PopSeconds = 0.25f;
    public const float ShakeSeconds = 0.4f;
    private static readonly Vector3 ShakeStrength = new(18f, 0f, 0f);

    private Action? _passed;
    private int _typed, _answer, _firstDigit;
    private bool _refusing;

    /// <summary>The gate is up: asked and not yet passed or closed.</summary>
    public bool IsUp => _passed is not null;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    /// <summary>
    /// Asks a grown-up first, then does <paramref name="passed"/>. Without a gate (a scene opened by
    /// itself) nothing is done: a child must never leave the game through a missing gate.
    /// </summary>
    public static void Ask(Action passed) => instance?.Open(passed);

    /// <summary>Shows the gate with a fresh sum. While it is up, a second request waits for nothing: the first stands.</summary>
    public void Open(Action passed)
    {
        if (IsUp) return;
        _passed = passed;
        var (a, b) = NewSum(Engine.Services.Random);
        _answer = a + b;
        Sum!.Text = string.Create(CultureInfo.InvariantCulture, $"{a} + {b} =");
        _typed = 0;
        _refusing = false;
        FirstDigit!.Text = "";
        SecondDigit!.Text = "";
        Answer!.KillTweens();
        Answer!.Transform.LocalPosition = Vector3.Zero;
        Window!.SetActive(true);
        Engine.Ui.OpenModal(Window);
        PopIn(Panel!);
    }

    /// <summary>A panel of the grown-ups' pops in quickly: it is there to be used, not watched.</summary>
    public static void PopIn(GameObject panel)
    {
        panel.KillTweens();
        panel.Transform.SetUniformScale(PopFrom);
        panel.Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Two numbers from 12 to 49 whose units carry (38 + 45 = 83): the answer always has two digits, and
    /// counting on fingers does not reach it.
    /// </summary>
    public static (int A, int B) NewSum(IRandom random)
    {
        int unitsA = random.Range(2, 10);
        int unitsB = random.Range(Math.Max(2, 10 - unitsA), 10);
        return (10 * random.Range(1, 5) + unitsA, 10 * random.Range(1, 5) + unitsB);
    }

    /// <summary>A digit key: the first goes into the first box, the second settles it.</summary>
    [ButtonOperation(RequiredAt = "Window/Panel/Key1", Argument = "1")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key2", Argument = "2")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key3", Argument = "3")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key4", Argument = "4")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key5", Argument = "5")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key6", Argument = "6")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key7", Argument = "7")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key8", Argument = "8")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key9", Argument = "9")]
    [ButtonOperation(RequiredAt = "Window/Panel/Key0", Argument = "0")]
    public void Digit_Click(string digit)
    {
        if (!IsUp || _refusing || digit.Length != 1 || digit[0] is < '0' or > '9') return;
        SoundManager.instance?.Play_BtnClick();
        int value = digit[0] - '0';
        if (_typed == 0)
        {
            _firstDigit = value;
            FirstDigit!.Text = digit;
            _typed = 1;
            return;
        }
        SecondDigit!.Text = digit;
        if (_firstDigit * 10 + value == _answer)
        {
            var passed = _passed!;
            Hide();
            passed();
            return;
        }
        // A wrong answer shakes its boxes, so the grown-up sees it was taken, then the gate closes.
        _refusing = true;
        Answer!.Transform.ShakePosition(ShakeSeconds, ShakeStrength, 10, 0f).OnComplete(Hide);
    }

    /// <summary>The close button: back to the game, nothing done.</summary>
    [ButtonOperation(RequiredAt = "Window/Panel/BtnClose")]
    public void Close_Click()
    {
        if (!IsUp) return;
        SoundManager.instance?.Play_BtnClick();
        Hide();
    }

    /// <summary>Takes the gate down without a sound and with nothing done, as when the child has left it standing.</summary>
    public void Dismiss()
    {
        if (IsUp) Hide();
    }

    /// <summary>The sum: two numbers of two digits; the answer boxes: one digit each.</summary>
    public void AddWrittenTexts(ShownTexts texts)
    {
        if (Sum is not null) texts.Add("0123456789 + =", Sum.FontSize);
        foreach (var box in new[] { FirstDigit, SecondDigit })
            if (box is not null) texts.Add("0123456789", box.FontSize);
    }

    private void Hide()
    {
        _passed = null;
        _refusing = false;
        Answer!.KillTweens();
        Panel!.KillTweens();
        Window!.SetActive(false);
        Engine.Ui.CloseModal(Window);
    }
}
