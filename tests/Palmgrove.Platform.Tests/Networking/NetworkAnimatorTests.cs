/*
 * Checks that a figure's animator parameters and triggers reach the other devices from the one
 * device allowed to set them, and that writes elsewhere are refused. The tests get a running
 * session from Match, write through Set, step the session so that the network can deliver, and
 * then read the copies by object id. Besides the parameters they look at what the figure did with
 * them: the X of its "hips", which follows Speed, and the count of takeoffs, which follows the
 * Jump trigger.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Tests.Animation;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class NetworkAnimatorTests
{
    // A host and two clients in one match, with a figure made from the template and owned by "a".
    static (NetSession Session, TestWorld Host, TestWorld A, TestWorld B, ulong Id) Match(GameObjectTemplate? template = null) => Match(null, template);

    /// <summary>
    /// Clients get their ids in the order they join, so owner 1 is "a" and b is client 2. Settle
    /// must come before the spawn for those ids to exist, and the five frames after it let the
    /// figure appear on the clients. The session is handed over undisposed: the caller has to
    /// dispose it.
    /// </summary>
    static (NetSession Session, TestWorld Host, TestWorld A, TestWorld B, ulong Id) Match(InMemoryLinkSettings? link, GameObjectTemplate? template = null)
    {
        var s = new NetSession(link: link);
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        var id = SpawnOwned(host, template ?? MoverTemplate, owner: 1);
        s.Step(5);
        return (s, host, a, b, id);
    }

    static Animator AnimatorOn(TestWorld device, ulong id) => Net(device).SpawnedObjects[id].GetComponent<Animator>()!;

    static AnimatedFigure.Steps StepsOn(TestWorld device, ulong id) => Net(device).SpawnedObjects[id].GetComponent<AnimatedFigure.Steps>()!;

    /// <summary>
    /// Writes with the device's World current, as game code on that device would. Nothing reaches
    /// the other devices until the session is stepped.
    /// </summary>
    static void Set(TestWorld device, ulong id, Action<Animator> set) => As(device, () => set(AnimatorOn(device, id)));

    [Fact]
    public void TheOwnersParametersAndTriggersDriveTheFigureOnEveryDevice()
    {
        var (s, host, a, b, id) = Match();
        using var session = s;
        Set(a, id, x =>
        {
            x.SetFloat("Speed", 0.75f);
            x.SetBool("Grounded", false);
            x.SetInteger("Lap", 3);
        });
        s.Step(10);
        foreach (var d in new[] { host, b })
        {
            var x = AnimatorOn(d, id);
            Assert.Equal(0.75f, x.GetFloat("Speed"));
            Assert.False(x.GetBool("Grounded"));
            Assert.Equal(3, x.GetInteger("Lap"));
            Assert.True(x.GetCurrentAnimatorStateInfo(0).IsName("Wave"), $"{d.World.Name} is not waving");
        }

        // The jumps start from Lap 0 with Speed still 0.75. Each trigger gets 45 frames, 0.75 s,
        // to play out before the next one, so that three triggers can be counted as three
        // takeoffs.
        Set(a, id, x => x.SetInteger("Lap", 0));
        for (var jump = 0; jump < 3; jump++)
        {
            Set(a, id, x => x.SetTrigger("Jump"));
            s.Step(45);
        }
        foreach (var d in new[] { a, host, b })
        {
            // The count shows that a trigger is neither lost nor applied twice on a device, the
            // owner included.
            Assert.Equal(3, StepsOn(d, id).takeoffs);
            Assert.False(AnimatorOn(d, id).GetTrigger("Jump"));
            // The tests here see X = 0, 1 and 3 for Speed 0, 0.5 and 1, so 0.75 lies halfway
            // between 1 and 3, at 2.
            Assert.Equal(2, AnimatorOn(d, id).transform.Find("hips")!.localPosition.X, 3); // back to the 0.75 blend
        }
    }

    [Fact]
    public void TheHostDecidesABotsAnimationAndAClientsWriteIsRefused()
    {
        // Match makes "a" the owner of the bot too, yet its write is refused: with
        // OwnerAuthoritative off, owning the object gives no right to its parameters.
        var (s, host, a, _, id) = Match(BotMoverTemplate);
        using var session = s;
        Set(host, id, x => x.SetFloat("Speed", 1));
        Set(a, id, x => x.SetFloat("Speed", 0.1f));
        s.Step(10);
        // Both values must be the host's: had a's 0.1 been kept locally, the parameter and the
        // hips would differ here.
        Assert.Equal(1f, AnimatorOn(a, id).GetFloat("Speed"));
        Assert.Equal(3, AnimatorOn(a, id).transform.Find("hips")!.localPosition.X, 4);
        Assert.True(a.Logs.Count("takes its parameters from the device that owns it") >= 1);
    }

    [Fact]
    public void ALateJoinerStartsFromTheCurrentValuesWithoutTheTriggersFiredBeforeIt()
    {
        var (s, host, a, b, id) = Match();
        using var session = s;
        Set(a, id, x =>
        {
            x.SetFloat("Speed", 0.5f);
            x.SetTrigger("Jump");
        });
        // The jump is sent to the devices present before c exists. A trigger is an event, not a
        // value, so c must receive Speed 0.5 but no takeoff.
        s.Step(10);
        var c = s.AddClient("c");
        s.Settle(host, a, b, c);
        s.StepUntil(() => Net(c).SpawnedObjects.ContainsKey(id), "the mover spawned on the late joiner");
        // Enough time for a wrongly replayed jump to show up as a takeoff before the count is
        // checked.
        s.Step(40);
        Assert.Equal(0.5f, AnimatorOn(c, id).GetFloat("Speed"));
        Assert.Equal(0, StepsOn(c, id).takeoffs);
        Assert.Equal(1, AnimatorOn(c, id).transform.Find("hips")!.localPosition.X, 4);

        // A trigger fired after c joined does arrive, so the zero above is not due to c being deaf
        // to triggers.
        Set(a, id, x => x.SetTrigger("Jump"));
        s.Step(15);
        Assert.Equal(1, StepsOn(c, id).takeoffs);
    }

    [Fact]
    public void ANumberThatIsNotFiniteArrivesAsZero()
    {
        var (s, host, a, b, id) = Match();
        using var session = s;
        // The infinity stays in the owner's own animator, and only the value sent is replaced by
        // 0. The owner's figure therefore stands at the end of the blend, X = 3, and the host's at
        // its start, X = 0.
        Set(a, id, x => x.SetFloat("Speed", float.PositiveInfinity));
        s.Step(10);
        Assert.Equal(0f, AnimatorOn(host, id).GetFloat("Speed"));
        Assert.Equal(3, AnimatorOn(a, id).transform.Find("hips")!.localPosition.X, 4); // the owner's own blend holds its end
        Assert.Equal(0, AnimatorOn(host, id).transform.Find("hips")!.localPosition.X, 4);
    }

    [Fact]
    public void ANewOwnerTakesOverTheParameters()
    {
        var (s, host, a, b, id) = Match();
        using var session = s;
        Set(a, id, x => x.SetFloat("Speed", 0.5f));
        s.Step(5);
        As(host, () => Net(host).SpawnedObjects[id].ChangeOwnership(2));
        // Both clients must have learnt of the change before they write, or a would still count
        // itself as the owner.
        s.Step(10);
        Set(b, id, x => x.SetFloat("Speed", 1));
        // The old owner writes last and on its own device, yet ends with b's 1: its write is
        // refused there as well.
        Set(a, id, x => x.SetFloat("Speed", 0));
        s.Step(10);
        foreach (var d in new[] { host, a, b })
        {
            Assert.Equal(1f, AnimatorOn(d, id).GetFloat("Speed"));
        }
    }

    [Fact]
    public void TheReplicatedAnimatorCanMoveToTheOtherBody()
    {
        var (s, host, a, b, id) = Match(TwinMoverTemplate);
        using var session = s;
        // The two animators sit on child objects, so they are found by the child's name and not
        // with AnimatorOn, which looks at the root.
        Animator Body(TestWorld d, string name) => Net(d).SpawnedObjects[id].transform.Find(name)!.GetComponent<Animator>()!;
        // The choice of body is made on all three devices, so that sender and receivers mean the
        // same animator.
        foreach (var d in new[] { host, a, b })
        {
            As(d, () => Net(d).SpawnedObjects[id].GetComponent<NetworkAnimator>()!.Animator = Body(d, "GIRL"));
        }
        // Only the World that Set enters matters here; the animator it passes is ignored.
        Set(a, id, _ => Body(a, "GIRL").SetFloat("Speed", 0.5f));
        s.Step(10);
        Assert.Equal(0.5f, Body(b, "GIRL").GetFloat("Speed"));
        As(b, () => Body(b, "BOY").SetFloat("Speed", 1)); // no longer replicated here: b may move it
        Assert.Equal(1f, Body(b, "BOY").GetFloat("Speed"));
        // Now that GIRL is the replicated body, b's write to it is refused at once, with no step
        // in between.
        As(b, () => Body(b, "GIRL").SetFloat("Speed", 1));
        Assert.Equal(0.5f, Body(b, "GIRL").GetFloat("Speed"));

        // An animator without the replicated parameters is not accepted: the property keeps GIRL
        // and one message is logged.
        As(a, () => Net(a).SpawnedObjects[id].GetComponent<NetworkAnimator>()!.Animator = new GameObject("Other").AddComponent<Animator>());
        Assert.Same(Body(a, "GIRL"), Net(a).SpawnedObjects[id].GetComponent<NetworkAnimator>()!.Animator);
        Assert.Equal(1, a.Logs.Count("does not have the replicated parameters"));
    }

    [Fact]
    public void TheSameMatchPlayedTwiceShowsTheSameFiguresOnEveryDevice()
    {
        // Plays 240 frames, 4 s, over a link that delays and drops packets. Both runs use the
        // session's default seed, so the same packets suffer the same fate and the results must
        // match exactly, without a tolerance.
        static List<(Vector3, float)> Play()
        {
            var (s, host, a, b, id) = Match(new InMemoryLinkSettings { Latency = 0.03f, Jitter = 0.02f, Loss = 0.05f });
            using var session = s;
            for (var frame = 0; frame < 240; frame++)
            {
                var f = frame;
                Set(a, id, x =>
                {
                    // Speed climbs from 0 to 89/90 and starts again every 90 frames; jumps fall on
                    // frames 0, 70, 140 and 210.
                    x.SetFloat("Speed", (f % 90) / 90f);
                    if (f % 70 == 0)
                    {
                        x.SetTrigger("Jump");
                    }
                });
                s.Step();
            }
            // ToList reads the poses now; a lazy query would run only after the session is
            // disposed on return.
            return new[] { host, a, b }.Select(d => (AnimatorOn(d, id).transform.Find("hips")!.localPosition, AnimatorOn(d, id).GetCurrentAnimatorStateInfo(0).normalizedTime)).ToList();
        }

        Assert.Equal(Play(), Play());
    }
}
