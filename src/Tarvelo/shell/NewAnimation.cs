using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>The 3-2-1 countdown that opens a deal.</summary>
public sealed class NewAnimation
{
    private readonly Scope _scope;
    private Scope? _run;
    private Routine? _routine;

    public NewAnimation(Scope scope)
    {
        _scope = scope;
        Root = new View("CountDown", shown: false);
        CountDown =
        [
            Root.Add(new View("1", shown: false) { Picture = new Picture("countdown/1"), Text = "1" }),
            Root.Add(new View("2", shown: false) { Picture = new Picture("countdown/2"), Text = "2" }),
            Root.Add(new View("3", shown: false) { Picture = new Picture("countdown/3"), Text = "3" }),
        ];
    }

    public View Root { get; }

    /// <summary>Index 0 shows 1, index 1 shows 2, index 2 shows 3.</summary>
    public IReadOnlyList<View> CountDown { get; }

    /// <summary>The number being shown (3, 2, 1), not a time.</summary>
    public int currentTime { get; private set; } = 3;

    /// <summary>True while a countdown runs.</summary>
    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>Starts the countdown from 3; one already running is ended first, its images and tweens with it.</summary>
    /// <remarks>Two countdowns at once would step the same number and images, and run past 1.</remarks>
    public Routine StartAnimation()
    {
        _run?.Dispose();
        foreach (var image in CountDown)
        {
            image.Hide();
        }

        Root.Show();
        var run = _scope.CreateChild();
        _run = run;
        _routine = run.Start(Run(run));
        return _routine;
    }

    private IEnumerable<Wait> Run(Scope run)
    {
        currentTime = 3;
        while (true)
        {
            var image = CountDown[currentTime - 1];
            image.Show();
            run.TweenScale(image, 1.5f, 1f, 0.5, image.Hide);
            yield return Wait.For(1);
            var was = currentTime;
            currentTime--;
            if (was == 1)
            {
                Root.Hide();
                yield break;
            }
        }
    }
}
