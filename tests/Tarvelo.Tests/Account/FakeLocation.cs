using Tarvelo.Engine;

namespace Tarvelo.Tests.Account;

/// <summary>A location service the test drives: access outcome, switch, and when a position arrives.</summary>
internal sealed class FakeLocation : ILocationProvider
{
    private readonly Queue<LocationAccess> _answers = new();

    public bool IsEnabledByUser { get; set; }

    public LocationStatus Status { get; set; } = LocationStatus.Stopped;

    public GeoPosition LastPosition { get; set; } = new(12.9716, 77.5946, 920, 15, 1700000000);

    /// <summary>What <see cref="Start"/> moves the status to.</summary>
    public LocationStatus StartsAs { get; set; } = LocationStatus.Running;

    /// <summary>Granting access also switches the service on (a phone whose location is on).</summary>
    public bool GrantSwitchesOn { get; set; } = true;

    public int AccessRequests { get; private set; }

    public int Starts { get; private set; }

    public int Stops { get; private set; }

    public void Answer(params LocationAccess[] outcomes)
    {
        foreach (var o in outcomes)
        {
            _answers.Enqueue(o);
        }
    }

    public void RequestAccess(Action<LocationAccess> outcome)
    {
        AccessRequests++;
        if (AccessRequests > 50)
        {
            throw new InvalidOperationException("access asked for without end");
        }

        var answer = _answers.Count > 0 ? _answers.Dequeue() : LocationAccess.Granted;
        if (answer == LocationAccess.Granted && GrantSwitchesOn)
        {
            IsEnabledByUser = true;
        }

        outcome(answer);
    }

    public void Start()
    {
        Starts++;
        Status = StartsAs;
    }

    public void Stop()
    {
        Stops++;
        Status = LocationStatus.Stopped;
    }
}
