namespace Palmgrove.Testing;

/// <summary>
/// The handler in front of a test cloud: it knows how many requests are under way, so a test that steps its
/// devices waits for their answers instead of polling the clock. Answers are read whole before they are handed
/// on, so an answer counts as there once its last byte is, and a World's answer is handed over on its main thread.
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

    /// <summary>
    /// Runs before each request reaches the server (off the World's thread): a test lands another device's write
    /// there, between a transaction's read and its commit.
    /// </summary>
    public Func<HttpRequestMessage, Task>? BeforeServed { get; set; }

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

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // A World's request is answered on that World's main thread, in the frame after its answer came, and the
        // code that awaited it goes on in the frame after that; the answer is queued there before the request
        // stops counting as under way, so a test that waited for the traffic to settle finds every answer where
        // its next frames take it, without the pool threads racing the frames.
        var caller = SynchronizationContext.Current;
        lock (gate)
        {
            if (inFlight++ == 0)
            {
                settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }
        var answered = Task.Run(() => AnswerAsync(request, cancellationToken), cancellationToken);
        var delivered = new TaskCompletionSource<HttpResponseMessage>();
        answered.ContinueWith(
            t =>
            {
                if (caller is null)
                {
                    Deliver(delivered, t);
                }
                else
                {
                    caller.Post(_ => DeliverInline(delivered, t), null);
                }
                End();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return delivered.Task;
    }

    // Off the caller's context: the in-process server would otherwise resume its own work on a World's main
    // thread, which runs only when the World steps. The answer is read whole before it counts as there.
    async Task<HttpResponseMessage> AnswerAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (BeforeServed is { } hook)
        {
            await hook(request).ConfigureAwait(false);
        }
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
        return response;
    }

    // On the World's main thread, with no context: the client's own steps after the answer then run here at once
    // (with a context they would be sent to the pool), and the caller's continuation is queued for the next frame.
    static void DeliverInline(TaskCompletionSource<HttpResponseMessage> delivered, Task<HttpResponseMessage> answered)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            Deliver(delivered, answered);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    static void Deliver(TaskCompletionSource<HttpResponseMessage> delivered, Task<HttpResponseMessage> answered)
    {
        if (answered.IsCanceled)
        {
            delivered.TrySetCanceled();
        }
        else if (answered.Exception is { } failure)
        {
            delivered.TrySetException(failure.InnerExceptions);
        }
        else
        {
            delivered.TrySetResult(answered.Result);
        }
    }

    void End()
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
