using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class BesideTheWindowTests
{
    // The preparations run on a worker while the window opens; what goes wrong there must stop the run on the window's
    // thread as it did when they were made there, not leave it to go on without a sound bank or a heap hold.
    [Fact]
    public void A_failure_beside_the_window_is_raised_on_the_thread_that_takes_the_preparations_over()
    {
        int worker = -1;
        var failure = new IOException("the cache folder went away");
        var beside = BesideTheWindow.Begin(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            throw failure;
        });
        var raised = Assert.Throws<IOException>(() => beside.Join());
        Assert.Same(failure, raised);
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
    }
}
