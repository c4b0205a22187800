using System.Runtime.InteropServices;

namespace Palmgrove.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game as its window's close button does: the frame loop sees
/// <see cref="Token"/> at its next frame and returns, and the World (device files) and the embedded cloud are
/// closed in order. A second signal while that runs is left to the system, so a stuck shutdown can still be ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly CancellationTokenSource stop = new();
    readonly PosixSignalRegistration interrupt;
    readonly PosixSignalRegistration terminate;

    public StopSignals(Action<string> log)
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);

        void Handle(PosixSignalContext context)
        {
            if (stop.IsCancellationRequested)
            {
                return;
            }
            context.Cancel = true;
            log($"palmgrove: {context.Signal} received, closing the game.");
            stop.Cancel();
        }
    }

    /// <summary>Cancelled by the first SIGINT or SIGTERM.</summary>
    public CancellationToken Token => stop.Token;

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
        stop.Dispose();
    }
}
