namespace Tarvelo.Engine;

/// <summary>A short buzz of the device; a desktop without one does nothing.</summary>
public interface IVibration
{
    void Vibrate();
}
