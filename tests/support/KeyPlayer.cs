using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// Plays the whole game without a pointer, from the menu to the cake eaten and Home, reading only what the
/// screen shows: where the focus ring is and where the pointing hand points. With the keyboard it presses
/// Space when the ring marks what it wants (what the hand points at, an item or a place the ring found, the
/// note's OK, Play, its cake, Home once the cake is eaten) and Tab when that is elsewhere; with the switch
/// alone it never moves the ring, it waits for the ring to come to what it wants and presses Space.
/// </summary>
public sealed class KeyPlayer
{
    private readonly GamePlay _play;
    private readonly int _cake;
    private readonly bool _switchOnly;

    public KeyPlayer(GamePlay play, int cake, bool switchOnly)
    {
        _play = play;
        _cake = cake;
        _switchOnly = switchOnly;
    }

    public KeyPlay Ring => _play.Find("FocusRing").GetComponent<KeyPlay>()!;

    /// <summary>Every key pressed, in order.</summary>
    public List<KeyPresses> Pressed { get; } = new();

    /// <summary>The scenes opened, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Whether the party's cake was seen eaten to its end.</summary>
    public bool Eaten { get; private set; }

    /// <summary>Every touch the game's frames saw, by whether a key made it.</summary>
    public int KeyTouches { get; private set; }
    public int OtherTouches { get; private set; }

    /// <summary>Plays until the menu opens again after the party; a key every <paramref name="everySeconds"/> at most.</summary>
    public void PlayToHome(float timeoutSeconds = 900f, float everySeconds = 0.3f)
    {
        var game = _play.Game;
        game.Engine.SceneLoaded += Opened.Add;
        bool partied = false;
        double deadline = game.Engine.Time.Time + timeoutSeconds;
        while (!(partied && game.ActiveScene == SceneNames.MainMenu))
        {
            if (game.Engine.Time.Time > deadline)
                throw new TimeoutException($"still in \"{game.ActiveScene}\" after {Pressed.Count} keys; the ring marks {Ring.MarkedObject?.Path ?? "nothing"}");
            partied |= game.ActiveScene == SceneNames.Scene9;
            Eaten |= SceneReading.Component<Scene9>(game.Engine) is { IsEaten: true };
            if (Decide() is { } key) Press(key);
            Run(everySeconds);
        }
    }

    private void Press(KeyPresses key)
    {
        Pressed.Add(key);
        _play.Game.Press(key);
        Count();
    }

    private void Run(float seconds)
    {
        int frames = (int)Math.Round(seconds / TestGame.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            _play.Game.Step();
            Count();
        }
    }

    private void Count()
    {
        var input = _play.Engine.Input;
        if (input.TouchCount == 0) return;
        if (input.GetTouch(0).MadeByKey) KeyTouches++;
        else OtherTouches++;
    }

    /// <summary>The key to press now, or null to wait. With the keyboard, Space shows the ring first.</summary>
    private KeyPresses? Decide()
    {
        var ring = Ring;
        if (ring.Marked is null) return _switchOnly ? null : KeyPresses.Tab;
        if (Wants(ring)) return KeyPresses.Space;
        return _switchOnly || !Anything() ? null : KeyPresses.Tab;
    }

    private bool Wants(KeyPlay ring)
    {
        var engine = _play.Engine;
        var marked = ring.MarkedObject;
        if (ring.MarkedButton is not { } button) return marked is not null;
        // The hand points at it: its fingertip rests on what is marked.
        var hand = SceneReading.Hand(engine);
        if (SceneReading.Shows(hand) && ring.Marked is { } box && box.Contains(SceneReading.Tip(hand!))) return true;
        return button.GameObject == Wanted();
    }

    /// <summary>Whether anything at all is wanted now (else there is nothing to look for with Tab).</summary>
    private bool Anything() => SceneReading.Shows(SceneReading.Hand(_play.Engine)) || Wanted() is not null;

    private GameObject? Wanted()
    {
        var engine = _play.Engine;
        if (SceneReading.Component<PrivacyPolicy>(engine) is { } notice && notice.GameObject.ActiveInHierarchy)
        {
            var buttons = new List<Button>();
            notice.GameObject.GetComponentsInChildren(buttons);
            return buttons.Find(static b => b.GameObject.Name.EndsWith("Ok", StringComparison.OrdinalIgnoreCase))?.GameObject;
        }
        if (SceneReading.Component<MainMenue>(engine) is { } menu) return menu.btnPlay;
        if (SceneReading.Component<SelectionScene>(engine) is { } selection)
            return SceneReading.Shows(SceneReading.Next(engine)) ? null : _cake switch { 1 => selection.BtnCake_1, 2 => selection.BtnCake_2, _ => selection.BtnCake_3 };
        if (SceneReading.Component<Scene9>(engine) is { IsEaten: true } party) return party.btn_Home;
        return null;
    }
}
