/*
 * Checks that DisplayLock has one holder at a time: a second Acquire gives up with an IOException
 * after 200 ms, and succeeds once the first is disposed.
 */
namespace Varnicle.Engine.Tests.Testing;

public sealed class DisplayLockTests
{
    [Fact]
    public void A_second_holder_waits_for_the_first_and_gets_the_lock_when_it_goes()
    {
        using (DisplayLock.Acquire())
        {
            Assert.Throws<IOException>(() => DisplayLock.Acquire(TimeSpan.FromMilliseconds(200)));
        }

        using var again = DisplayLock.Acquire(TimeSpan.FromSeconds(5));
    }
}
