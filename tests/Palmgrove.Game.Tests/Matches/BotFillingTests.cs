/*
 * Checks BotFilling by calling its Step directly, one 1/60 s frame at a time, with a callback in
 * place of a real bot spawn. The theory checks what a single frame returns: the match is full once
 * players plus bots reach the minimum. The fact runs one instance through many frames, so its
 * waits and its full state carry over from one Run to the next.
 */
using Palmgrove.Game.Matches;
using System.Numerics;

namespace Palmgrove.Game.Tests.Matches;

public sealed class BotFillingTests
{
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(6, 6, 0, false, true)]
    [InlineData(6, 1, 5, false, true)]
    [InlineData(6, 3, 2, true, false)]
    [InlineData(6, 3, 2, false, false)]
    [InlineData(1, 1, 0, true, true)]
    public void MatchIsFullWithEnoughPlayersAndBots(int minPlayers, int players, int bots, bool isHost, bool full)
    {
        using var world = new TestWorld();
        var filling = new BotFilling(new Vector2(2f, 8f), minPlayers, () => { });
        Assert.Equal(full, filling.Step(players, bots, isHost, true, Frame));
    }

    [Fact]
    public void ArrivalRestartsTheWaitAndOnlyTheHostSpawns()
    {
        using var world = new TestWorld();
        var spawned = 0;
        var filling = new BotFilling(new Vector2(5f, 5f), 6, () => spawned++);

        void Run(int players, float seconds, bool isHost = true)
        {
            for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            {
                filling.Step(players, spawned, isHost, true, Frame);
            }
        }

        Run(3, 4f);
        Run(4, 4f);
        // Eight seconds have passed, but the fourth player came after four of them and the 5 s
        // wait began again. The next 1.1 s bring it to 5.1 s, which gives the first bot.
        Assert.Equal(0, spawned);
        Run(4, 1.1f);
        Assert.Equal(1, spawned);
        Run(4, 20f, isHost: false);
        Assert.Equal(1, spawned);

        // Once full it stays full, even when a player leaves.
        Run(4, 5.1f);
        Assert.Equal(2, spawned);
        Assert.True(filling.Step(3, spawned, true, true, Frame));
        Run(3, 20f);
        Assert.Equal(2, spawned);
    }
}
