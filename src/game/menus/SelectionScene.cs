using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The cake choice. The window pops open, the three cakes pop in one after another with a burst of stars,
/// and only then can one be picked: a round tick pops onto it, Next appears and the hand points at Next.
/// The chosen cake keeps its size, so it stays inside its place on the shelf. Next closes the window and
/// goes on to the first cooking step, Home closes it and goes back to the menu. <see cref="selectedCake"/>
/// is the run's choice, read by every cooking step when it starts.
/// </summary>
[RequiredInScene(SceneNames.Selection)]
public sealed class SelectionScene : Behaviour, IContentCheck
{
    public GameObject? Window;
    public GameObject? BtnCake_1;
    public GameObject? BtnCake_2;
    public GameObject? BtnCake_3;
    public GameObject? BtnHome;
    public GameObject? BtnNext;
    /// <summary>The pointing hand, shown at Next once a cake is chosen.</summary>
    public GameObject? Hand;

    /// <summary>The child of each cake button that marks it as the chosen one: a ring just inside its frame, and on it a tick.</summary>
    public const string ChosenMark = "Chosen", Tick = "Tick";
    private const float MarkPopSeconds = 0.3f;

    /// <summary>The run's cake: 1, 2 or 3; 0 until the first choice after the program starts. Never stored.</summary>
    public static int selectedCake;

    /// <summary>The cakes take presses: false until the last one has popped in.</summary>
    [RuntimeState] public bool readyToSelect;

    private GameObject[] _cakes = Array.Empty<GameObject>();
    private bool _closing;

    protected override void Start()
    {
        PlumbixAds.instance?.HideAdmobBannerAd();
        Engine.Camera.Aspect = 1.5f;
        SoundManager.instance?.Play_Swish();
        readyToSelect = false;
        HandPointer.PulseNext(BtnNext!);
        _cakes = new[] { BtnCake_1!, BtnCake_2!, BtnCake_3! };
        Window!.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => PopIn(0));
    }

    /// <summary>The cakes pop in one after another, each with its star burst; after the last the choice opens.</summary>
    private void PopIn(int index)
    {
        if (index == _cakes.Length)
        {
            readyToSelect = true;
            return;
        }
        var cake = _cakes[index];
        SoundManager.instance?.Play_StarParticle();
        // The sound manager's burst plays in the world, behind the window; this one shines around the cake itself.
        cake.GetComponentInChildren<StarFlash>(includeInactive: true)?.Play();
        cake.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => PopIn(index + 1));
    }

    [ButtonOperation(RequiredOn = nameof(BtnCake_1), Argument = "cake1")]
    [ButtonOperation(RequiredOn = nameof(BtnCake_2), Argument = "cake2")]
    [ButtonOperation(RequiredOn = nameof(BtnCake_3), Argument = "cake3")]
    public void BtnCake_Click(string cake)
    {
        if (!readyToSelect) return;
        BtnNext!.SetActive(true);
        int chosen = cake switch
        {
            "cake1" => 1,
            "cake2" => 2,
            "cake3" => 3,
            _ => 0,
        };
        if (chosen == 0) return;
        selectedCake = chosen;
        foreach (var button in _cakes) button.KillTweens();
        foreach (var button in _cakes) button.Transform.SetUniformScale(1f);
        for (int i = 0; i < _cakes.Length; i++) Mark(_cakes[i], i == chosen - 1);
        HandPointer.PointAtButton(Hand!, BtnNext);
    }

    /// <summary>The chosen cake's ring shows at once, within its frame, and its tick pops on; the others lose theirs.</summary>
    private static void Mark(GameObject cake, bool chosen)
    {
        var mark = cake.Find(ChosenMark)!;
        mark.SetActive(chosen);
        if (!chosen) return;
        var tick = mark.Find(Tick)!;
        tick.KillTweens();
        tick.Transform.SetUniformScale(0f);
        tick.Transform.ScaleTo(1f, MarkPopSeconds).SetEase(Ease.OutBack);
    }

    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => Close(SceneNames.Scene3);

    [ButtonOperation(RequiredOn = nameof(BtnHome))]
    public void BtnHome_Click() => Close(SceneNames.MainMenu);

    /// <summary>The window shrinks away, then the loading screen takes over. Once closing, Next and Home do nothing more.</summary>
    private void Close(string nextScene)
    {
        if (_closing) return;
        _closing = true;
        HandPointer.Hide(Hand!);
        SoundManager.instance?.Play_BtnClick();
        SoundManager.instance?.Play_Swish();
        Window!.Transform.ScaleTo(0f, 0.5f).SetEase(Ease.InBack).OnComplete(() => SceneFlow.GoThroughLoading(Engine, nextScene));
    }

    public void CheckContent(ContentProblems problems)
    {
        foreach (var (cake, field) in new[] { (BtnCake_1, nameof(BtnCake_1)), (BtnCake_2, nameof(BtnCake_2)), (BtnCake_3, nameof(BtnCake_3)) })
        {
            var mark = problems.Child(cake, ChosenMark, field);
            problems.Component<Image>(mark, field);
            problems.Component<Image>(problems.Child(mark, Tick, field), field);
        }
    }
}
