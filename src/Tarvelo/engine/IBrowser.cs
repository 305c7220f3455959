namespace Tarvelo.Engine;

/// <summary>Opens an address in the device's browser.</summary>
public interface IBrowser
{
    void Open(string address);
}
