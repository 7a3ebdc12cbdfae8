namespace LittleBaker.Platform;

/// <summary>
/// A sorting layer chosen by name. The index is looked up again whenever the engine's layer table is
/// replaced, so a renderer made before the table was read still lands on its layer. A name that is not a
/// layer draws on "Default" and is reported once.
/// </summary>
internal struct SortingLayerChoice
{
    private string? _asked;
    private SortingLayers? _table;
    private int _index;
    private bool _warned;

    public void Set(string name, Component owner)
    {
        if (name != _asked) _warned = false;
        _asked = name;
        Resolve(owner);
    }

    public int Index(Component owner)
    {
        if (!ReferenceEquals(_table, owner.Engine.SortingLayers)) Resolve(owner);
        return _index;
    }

    public string Name(Component owner) => owner.Engine.SortingLayers.Names[Index(owner)];

    private void Resolve(Component owner)
    {
        _table = owner.Engine.SortingLayers;
        int index = _table.IndexOf(_asked ?? "Default");
        if (index < 0)
        {
            if (!_warned)
            {
                _warned = true;
                owner.Engine.Services.Log.Warning($"{owner.GameObject.Path}: there is no sorting layer \"{_asked}\"; it draws on \"Default\".");
            }
            index = _table.IndexOf("Default");
        }
        _index = index;
    }
}
