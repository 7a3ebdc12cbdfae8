using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Every page the game opens outside itself (the store, the privacy policy) leaves through here, so that
/// whatever a grown-up must do before a child can leave the game is added in one place. The opener behind
/// it takes only http and https addresses and hands them to the system as one argument.
/// </summary>
public static class OutboundLinks
{
    public const string MoreGamesKey = "MoreGamesLink";
    public const string RateUsKey = "RateUsLink";
    public const string PrivacyPolicyKey = "PrivacyPolicyLink";

    public static void Open(Engine engine, string url) => engine.Services.Links.Open(url);

    /// <summary>The address a scene gives, or, when it gives none, the one in the game's settings file.</summary>
    public static string Resolve(Engine engine, string authored, string key) =>
        authored.Length > 0 ? authored : engine.Services.Config.GetString(key, "")!;
}
