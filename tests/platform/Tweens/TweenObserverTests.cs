/*
 * Checks what a tween observer is told, by running two tweens on an engine and reading the records
 * its journal collected. The report has to come after the chained setters have run, or the ease,
 * loops and delay would be missing from it.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

public class TweenObserverTests
{
    private sealed class Journal : ITweenObserver
    {
        public readonly List<TweenRecord> Seen = new();
        public void TweenStarted(in TweenRecord tween) => Seen.Add(tween);
    }

    [Fact]
    public void The_observer_hears_of_each_tween_once_with_the_settings_chained_after_its_start()
    {
        var engine = new Engine();
        var journal = new Journal();
        engine.Tweens.Observer = journal;
        var pack = engine.Object("pack");
        engine.Frames(6);

        pack.Transform.LocalRotateZ(63.8f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetDelay(0.3f);
        pack.Transform.LocalJump(new Vector3(1f, 2f, 0f), 0.7f, 1, 1f);
        engine.Frames(30);

        Assert.Equal(2, journal.Seen.Count);
        var rock = journal.Seen[0];
        Assert.Same(pack, rock.Target);
        Assert.Equal((TweenKind.LocalRotateZ, 63.8f, 0.2f, Ease.Linear, 0.3f, -1, LoopType.Yoyo),
            (rock.Kind, rock.To.X, rock.Duration, rock.Ease, rock.Delay, rock.Loops, rock.LoopType));
        // Six frames at 60 per second ran before the tween was made, so it starts at 0.1 s; the
        // 0.3 s delay is not added.
        Assert.Equal(6.0 / 60.0, rock.StartedAt, 6);
        var hop = journal.Seen[1];
        // The jump chains no settings, so its record must carry the defaults: OutQuad and a single
        // run.
        Assert.Equal((TweenKind.LocalJump, new Vector3(1f, 2f, 0f), 0.7f, 1, Ease.OutQuad, 1),
            (hop.Kind, hop.To, hop.JumpPower, hop.JumpCount, hop.Ease, hop.Loops));
    }
}
