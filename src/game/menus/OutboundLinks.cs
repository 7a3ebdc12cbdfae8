using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Every page the game opens outside itself (the store, the privacy policy) leaves through here, behind
/// the grown-ups' gate: the page opens only once a grown-up has passed it. The opener behind it takes
/// only http and https addresses and hands them to the system as one argument.
/// </summary>
public static class OutboundLinks
{
    public const string MoreGamesKey = "MoreGamesLink";
    public const string RateUsKey = "RateUsLink";
    public const string PrivacyPolicyKey = "PrivacyPolicyLink";

    /// <summary>Asks the gate, then opens <paramref name="url"/> and does <paramref name="afterOpening"/>; a closed gate does neither.</summary>
    public static void Open(Engine engine, string url, Action? afterOpening = null) =>
        ParentalGate.Ask(() =>
        {
            engine.Services.Links.Open(url);
            afterOpening?.Invoke();
        });

    /// <summary>The address a scene gives, or, when it gives none, the one in the game's settings file.</summary>
    public static string Resolve(Engine engine, string authored, string key) =>
        authored.Length > 0 ? authored : engine.Services.Config.GetString(key, "")!;
}
