using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Animation;

/// <summary>A spin with a rest time stops once nobody touched the game for that long and turns again at the next input.</summary>
public class SpinRestTests : AnimationFixture
{
    [Fact]
    public void A_resting_spin_stops_after_the_idle_time_and_turns_again_on_input()
    {
        var spin = new GameObject("Rays").AddComponent<UISpin>();
        spin.m_restAfterIdle = 2f;
        var never = new GameObject("Always").AddComponent<UISpin>();
        Run(1f);
        float turning = spin.transform.localRotationZ;
        Assert.NotEqual(0f, turning);
        // Past the idle time and the ease, it has come to rest; the spin without a rest time still turns.
        Run(3.5f);
        float rest = spin.transform.localRotationZ, other = never.transform.localRotationZ;
        Run(1f);
        Assert.Equal(rest, spin.transform.localRotationZ);
        Assert.NotEqual(other, never.transform.localRotationZ);
        // A tap wakes it: it turns again within a second.
        Input.InjectPointer(new System.Numerics.Vector2(10, 10), true);
        host.Frame();
        Input.InjectPointer(new System.Numerics.Vector2(10, 10), false);
        Input.ReleasePointer();
        Run(1f);
        Assert.NotEqual(rest, spin.transform.localRotationZ);
    }
}
