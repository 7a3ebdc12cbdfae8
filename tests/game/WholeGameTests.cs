using System.Text.RegularExpressions;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The whole game, from the launch scene to the last bite and Home, on the real scene files, played by the
/// self-playing demo through the input path of the window, and watched as the window shows it: the frame
/// drawn between two engine frames.
/// </summary>
public partial class WholeGameTests
{
    /// <summary>The pictures that belong to one cake: its number is the first digit.</summary>
    [GeneratedRegex(@"^(?:(?:batter_bowl|batter_drop|small_bowl_content|content_drop|crumb)_(\d)|(?:batter_tin|layer)_(\d)_\d)$")]
    private static partial Regex CakePicture();

    /// <summary>What each step shows of the chosen cake at some moment ({0} is the cake's number).</summary>
    private static readonly Dictionary<string, string[]> ShownOfTheCake = new()
    {
        [SceneNames.Scene4] = ["small_bowl_content_{0}", "content_drop_{0}", "batter_bowl_{0}"],
        [SceneNames.Scene5] = ["batter_bowl_{0}", "batter_drop_{0}", "batter_tin_{0}_1", "batter_tin_{0}_2", "batter_tin_{0}_3"],
        [SceneNames.Scene6] = ["batter_tin_{0}_3", "layer_{0}_3"],
        [SceneNames.Scene7] = ["batter_tin_{0}_2", "layer_{0}_2", "layer_{0}_3"],
        [SceneNames.Scene8] = ["batter_tin_{0}_1", "layer_{0}_1", "layer_{0}_2", "layer_{0}_3"],
        [SceneNames.Scene9] = ["layer_{0}_1", "layer_{0}_2", "layer_{0}_3", "crumb_{0}"],
    };

    /// <summary>Every scene opened after the launch scene, with the scene the loading screen was to open next at that moment.</summary>
    private static readonly (string Scene, string? Next)[] Passages =
    [
        (SceneNames.MainMenu, null),
        (SceneNames.Loading, SceneNames.Selection),
        (SceneNames.Selection, SceneNames.Selection),
        (SceneNames.Loading, SceneNames.Scene3),
        (SceneNames.Scene3, SceneNames.Scene3),
        (SceneNames.Loading, SceneNames.Scene4),
        (SceneNames.Scene4, SceneNames.Scene4),
        (SceneNames.Loading, SceneNames.Scene5),
        (SceneNames.Scene5, SceneNames.Scene5),
        (SceneNames.Loading, SceneNames.Scene6),
        (SceneNames.Scene6, SceneNames.Scene6),
        // The ovens open one another directly, without the loading screen.
        (SceneNames.Scene7, SceneNames.Scene6),
        (SceneNames.Scene8, SceneNames.Scene6),
        (SceneNames.Loading, SceneNames.Scene9),
        (SceneNames.Scene9, SceneNames.Scene9),
        (SceneNames.Loading, SceneNames.MainMenu),
        (SceneNames.MainMenu, SceneNames.MainMenu),
    ];

    /// <summary>What the run shows, frame by frame: the per-cake pictures drawn in each scene, and the bites on the cake.</summary>
    private sealed class Watch
    {
        private readonly DemoRun _run;
        private readonly RenderList _frame = new();
        public readonly List<(string Scene, string? Next)> Opened = new();
        public readonly Dictionary<string, SortedSet<string>> CakePictures = new();
        public int MostBites;

        public Watch(DemoRun run)
        {
            _run = run;
            run.Engine.SceneLoaded += scene => Opened.Add((scene, Loading.SceneName));
            run.BeforeFrame += Look;
        }

        private void Look()
        {
            RenderListBuilder.Build(_run.Engine, _frame);
            var scene = _run.Game.ActiveScene!;
            if (!CakePictures.TryGetValue(scene, out var seen)) CakePictures[scene] = seen = new SortedSet<string>();
            foreach (var draw in _frame.World) Note(draw.Sprite, draw.Color, seen);
            foreach (var draw in _frame.Ui) Note(draw.Sprite, draw.Color, seen);
            if (scene == SceneNames.Scene9) MostBites = Math.Max(MostBites, _frame.Masks.Count);
        }

        private static void Note(Sprite? sprite, Rgba colour, SortedSet<string> seen)
        {
            if (sprite is not null && colour.A > 0f && CakePicture().IsMatch(sprite.Name)) seen.Add(sprite.Name);
        }
    }

    /// <summary>The settings the run writes, in order.</summary>
    private sealed class WrittenSettings : ISettingsStore
    {
        private readonly MemorySettingsStore _store = new();
        public readonly List<string> Writes = new();
        public bool HasKey(string key) => _store.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
        public string? GetString(string key, string? defaultValue = null) => _store.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Writes.Add($"{key}={value}"); _store.SetInt(key, value); }
        public void SetString(string key, string value) { Writes.Add($"{key}={value}"); _store.SetString(key, value); }
        public void DeleteKey(string key) { Writes.Add($"-{key}"); _store.DeleteKey(key); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void One_playthrough_from_the_launch_to_the_last_bite_and_Home_shows_the_chosen_cake_in_every_step(int cake)
    {
        var settings = new WrittenSettings();
        var run = DemoRun.Launch(firstCake: cake, settings: settings);
        var watch = new Watch(run);

        run.PlayUntilPlaythroughs(1);
        run.Game.Step();

        Assert.Equal(SceneNames.Launch, run.Game.ScenesLoaded[0]);
        Assert.Equal(Passages, watch.Opened);
        Assert.Equal(cake, SelectionScene.selectedCake);
        foreach (var (scene, seen) in watch.CakePictures)
        {
            var others = seen.Where(name => CakeOf(name) != cake).ToList();
            Assert.True(others.Count == 0, $"{scene} showed another cake's pictures: {string.Join(", ", others)}");
        }
        foreach (var (scene, pictures) in ShownOfTheCake)
            Assert.Subset(watch.CakePictures[scene], pictures.Select(p => string.Format(p, cake)).ToHashSet());
        Assert.Empty(watch.CakePictures[SceneNames.Scene3]);

        // The bites: each touch on the cake takes one and munches.
        Assert.InRange(watch.MostBites, 1, 100);
        Assert.Equal(watch.MostBites, run.Play.Plays("Eating"));

        // Back on the menu: the note stays away, and the game stored only what a child's presses store.
        Assert.False(run.Play.Find("Canvas/PrivacyPolicy").ActiveInHierarchy);
        Assert.Equal(["IS_PRIVACY_SHOW=1", "showTessloAds=true"], settings.Writes);
        Assert.Empty(run.Play.Links.Opened);
    }

    private static int CakeOf(string picture)
    {
        var match = CakePicture().Match(picture);
        return (match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value)[0] - '0';
    }

    [Fact]
    public void Replay_after_the_bites_opens_the_cake_choice_through_the_loading_screen_with_the_cake_kept_and_Next_hidden()
    {
        var run = DemoRun.Launch(firstCake: 3);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene9 && run.Play.Plays("Eating") >= 2, 600f);
        run.Game.RunUntil(() => !run.Engine.Tweens.IsTweening(run.Play.Find("Canvas/BtnReplay")), 5f);

        // The player's own press takes over from the demo.
        run.Play.Click("Canvas/BtnReplay");
        Assert.False(run.Demo.IsPlaying);
        run.Game.Step();
        Assert.Equal(SceneNames.Loading, run.Game.ActiveScene);
        Assert.Equal(SceneNames.Selection, Loading.SceneName);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Selection, 4f);
        run.Game.RunFor(2f);

        Assert.Equal(3, SelectionScene.selectedCake);
        Assert.False(run.Play.Find("Canvas/BtnNext").ActiveSelf);
        run.Play.Click("Canvas/Window/BtnCake_1");
        Assert.True(run.Play.Find("Canvas/BtnNext").ActiveSelf);
        Assert.Equal(1, SelectionScene.selectedCake);
    }

    [Fact]
    public void With_the_demo_ad_networks_a_card_shows_on_the_way_to_the_steps_that_try_an_ad_and_is_closed_before_the_game_goes_on()
    {
        var run = DemoRun.Launch(firstCake: 2, demoAds: true);
        var cards = new List<(string? Towards, string? During, DemoAdKind Kind)>();
        bool showing = false;
        run.BeforeFrame += () =>
        {
            if (run.AdScreen!.IsShowing && !showing) cards.Add((Loading.SceneName, run.Game.ActiveScene, run.AdScreen.Kind));
            showing = run.AdScreen.IsShowing;
        };

        run.PlayUntilPlaythroughs(1);

        // Network B's video comes first; the fourth step that tries one, the second oven, is opened straight from the first.
        Assert.Equal(
            [(SceneNames.Scene3, SceneNames.Loading, DemoAdKind.Video), (SceneNames.Scene5, SceneNames.Loading, DemoAdKind.Video),
             (SceneNames.Scene9, SceneNames.Loading, DemoAdKind.Video)],
            cards);
        Assert.False(run.AdScreen!.IsShowing);
        Assert.DoesNotContain((SceneNames.Loading, SceneNames.Scene7), run.Game.ScenesLoaded.Zip(run.Game.ScenesLoaded.Skip(1)));
    }
}
