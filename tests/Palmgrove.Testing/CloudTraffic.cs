namespace Palmgrove.Testing;

/// <summary>
/// The handler in front of a test cloud: it knows how many requests are under way, so a test that steps its
/// devices waits for their answers instead of polling the clock. Answers are read whole before they are handed
/// on, so an answer counts as there once its last byte is.
/// </summary>
public sealed class CloudTraffic : DelegatingHandler
{
    /// <summary>How long a test waits for requests under way before it fails.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    readonly object gate = new();
    int inFlight;
    TaskCompletionSource settled = Done();

    public CloudTraffic(HttpMessageHandler inner)
        : base(inner)
    {
    }

    /// <summary>Requests sent and not yet answered.</summary>
    public int InFlight
    {
        get
        {
            lock (gate)
            {
                return inFlight;
            }
        }
    }

    static TaskCompletionSource Done()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            if (inFlight++ == 0)
            {
                settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }
        try
        {
            // Off the caller's context: the in-process server would otherwise resume its own work on a World's main
            // thread, which runs only when the World steps.
            var response = await Task.Run(() => base.SendAsync(request, cancellationToken), cancellationToken).ConfigureAwait(false);
            await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
            return response;
        }
        finally
        {
            TaskCompletionSource? done = null;
            lock (gate)
            {
                if (--inFlight == 0)
                {
                    done = settled;
                }
            }
            done?.TrySetResult();
        }
    }

    /// <summary>Waits until no request is under way; fails after <see cref="Bound"/>.</summary>
    public async Task SettleAsync()
    {
        Task wait;
        lock (gate)
        {
            wait = settled.Task;
        }
        if (wait.IsCompleted)
        {
            return;
        }
        try
        {
            await wait.WaitAsync(Bound).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"{InFlight} cloud request(s) still unanswered after {Bound.TotalSeconds} s.");
        }
    }
}
