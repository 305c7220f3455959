using System.Diagnostics;

namespace Tarvelo.RoomLoad;

/// <summary>Processor time this process has used so far: all of it, and the user-mode part (the rest is the kernel's work for it).</summary>
internal static class CpuTime
{
    public static (TimeSpan Total, TimeSpan User) OfThisProcess()
    {
        using var self = Process.GetCurrentProcess();
        return (self.TotalProcessorTime, self.UserProcessorTime);
    }
}
