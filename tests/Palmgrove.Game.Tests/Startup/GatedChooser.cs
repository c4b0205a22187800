using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

/// <summary>An account chooser that stays open until the test picks an account, closes it or makes it fail.</summary>
sealed class GatedChooser : IGoogleAccountChooser
{
    TaskCompletionSource<string?> open = new();

    public int Opened { get; private set; }

    public Task<string?> ChooseAccountAsync(CancellationToken cancellationToken)
    {
        Opened++;
        open = new TaskCompletionSource<string?>();
        return open.Task;
    }

    public void Pick(string? account) => open.SetResult(account);

    public void Fail(string reason) => open.SetException(new InvalidOperationException(reason));
}
