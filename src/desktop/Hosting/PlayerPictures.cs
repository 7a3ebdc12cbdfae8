namespace LittleBaker.Desktop;

/// <summary>
/// When F12's pictures are taken. Never in kiosk mode: the computer is the children's there, and a
/// hand on the keyboard would fill the grown-ups' pictures folder. Otherwise at most one a second: a press
/// within the second after a picture waits for the second to pass and is taken then, one picture for
/// however many presses came meanwhile.
/// </summary>
public sealed class PlayerPictures
{
    /// <summary>The shortest time between two pictures, in seconds.</summary>
    public const double Gap = 1.0;

    private double _lastTaken = double.NegativeInfinity;
    private bool _asked;

    /// <summary>F12 was pressed; in kiosk mode the press is dropped.</summary>
    public void Pressed(bool kiosk) => _asked = !kiosk;

    /// <summary>
    /// Once a frame is drawn, at <paramref name="now"/> seconds on a steady clock: true when a picture of it
    /// is to be taken. A press still waiting when kiosk mode comes on is dropped.
    /// </summary>
    public bool Due(double now, bool kiosk)
    {
        if (kiosk) _asked = false;
        if (!_asked || now - _lastTaken < Gap) return false;
        _asked = false;
        _lastTaken = now;
        return true;
    }
}
