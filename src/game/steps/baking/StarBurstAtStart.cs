namespace LittleBaker.Game;

/// <summary>When an oven scene bursts its stars as it opens: never, or just before or just after it shows the chosen cake.</summary>
public enum StarBurstAtStart
{
    None,
    BeforePictures,
    AfterPictures,
}
