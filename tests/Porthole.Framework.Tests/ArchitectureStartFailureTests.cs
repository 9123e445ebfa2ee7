/*
 * Checks that an architecture whose start throws is not kept, and that the next access makes a new
 * attempt. A static counter makes the first start fail and later ones succeed.
 */
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class ArchitectureStartFailureTests
{
    private static int _attempts;

    private sealed class FlakyArchitecture : Architecture<FlakyArchitecture>
    {
        protected override void Init()
        {
            // Counts before throwing, so the failed start is included and the second attempt gets
            // through.
            if (++_attempts == 1)
            {
                throw new InvalidOperationException("first start fails");
            }
        }
    }

    [Fact]
    public void A_failed_start_leaves_nothing_behind_and_the_next_access_starts_again()
    {
        FlakyArchitecture.Deinit();
        _attempts = 0;

        Assert.Throws<InvalidOperationException>(() => FlakyArchitecture.Interface);
        Assert.False(FlakyArchitecture.IsCreated);

        var architecture = FlakyArchitecture.Interface;

        Assert.Same(architecture, FlakyArchitecture.Interface);
        // One failed and one successful start; the repeated read of Interface adds none.
        Assert.Equal(2, _attempts);
    }
}
