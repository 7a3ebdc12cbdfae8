using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>A step whose touches may pick up an item; the dispatch needs to know whether one is held.</summary>
public interface IHoldsItem
{
    GameObject? selectedItem { get; }
}
