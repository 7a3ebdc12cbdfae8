namespace LittleBaker.Platform.Tests.Scenes.Elsewhere;

/// <summary>Shares its class name with the fixture <see cref="Scenes.Counter"/>.</summary>
public sealed class Counter : Component { }
