/*
 * Measures two costs in one World: applying looks to a single reused rig, and animating several
 * walking bodies. The animation cost is found by difference: the same frames are timed with the
 * animators on, then off, and what is left is divided among the figures. The allocation figure is
 * worked out in the same way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// Putting a stored look on a character model (body, bone scales, hair, garments, props, colours), and one
/// animation pass of a walking body: the costs a match pays per racer when looks arrive and every frame.
/// </summary>
internal static class LookApplyBenchmark
{
    const int Looks = 2_000;
    const int Frames = 2_000;
    const int Figures = 6;

    public static int Run(IReadOnlyList<string> args)
    {
        using var world = new World(new WorldOptions { Name = "bench", Seed = 7, FileLog = false });
        double lookMs;
        using (world.Enter())
        {
            var wardrobe = CharacterWardrobe.Create();
            var rig = CharacterModel.Build(null, wardrobe);
            // Sixteen looks whose indices cycle at different lengths, so each application differs
            // from the one before. The customization slider runs from 0 to 1, and the polo is 2
            // for looks 3, 7, 11 and 15 and 0 for the others.
            var looks = Enumerable.Range(0, 16).Select(i => new CustomizationData
            {
                maleGender = i % 2, hairTypeIndex = i % wardrobe.hairs.Count, hairColorIndex = i % 7, skinColorIndex = i % 8,
                customizationSlider = i / 15f, scaleSlider = 0.6f + i * 0.02f, tshirtIndex = i % 3, poloIndex = i % 4 == 3 ? 2 : 0,
                jacketIndex = i % 5, hasBeard = i % 3 == 0, hasGlasses = i % 4 == 1, chestScale = new Vector3(1 + i * 0.01f),
            }).ToArray();
            // Unmeasured applications first, so the first-time costs stay out of the average.
            for (var i = 0; i < 100; i++)
            {
                Apply(rig, looks[i % looks.Length]);
            }
            world.StepFrames(1);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Looks; i++)
            {
                Apply(rig, looks[i % looks.Length]);
                // Comes up after every 50th look, 40 times in all. The clock keeps running, so
                // these frames are part of the time per look.
                if (i % 50 == 49)
                {
                    world.StepFrames(1); // let the replaced hair, props and copies go, as frames do
                }
            }
            lookMs = clock.Elapsed.TotalMilliseconds / Looks;
            // The rig goes before the figures are built, so that the animated frames are about the
            // figures alone.
            Palmgrove.Platform.Scenes.EngineObject.Destroy(rig.gameObject);
            for (var i = 0; i < Figures; i++)
            {
                var body = CharacterBody.Build(null, male: i % 2 == 0, wardrobe);
                // The six figures get Run values from 0 to 5/6, each a different one.
                body.GetComponent<Animator>()!.SetFloat("Run", i / (float)Figures);
            }
        }
        // Holds the starting reading first and, two lines on, the bytes allocated in between.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var frameUs = FrameMicroseconds(world);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The bodies stay in the World with only their animators off, so the second timing has all
        // the other frame work to subtract.
        foreach (var animator in world.Objects.AllObjects.Select(o => o.GetComponent<Animator>()).OfType<Animator>())
        {
            animator.enabled = false;
        }
        var stillAllocated = GC.GetAllocatedBytesForCurrentThread();
        var stillUs = FrameMicroseconds(world);
        stillAllocated = GC.GetAllocatedBytesForCurrentThread() - stillAllocated;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"look_apply_ms: {lookMs:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animated_figures: {Figures} count"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_us_with_figures: {frameUs:0.0} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation_us_per_figure: {(frameUs - stillUs) / Figures:0.0} us"));
        // Divided by Frames + 100 because the readings also take in the 100 warm-up frames inside
        // FrameMicroseconds, which its time leaves out.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation_alloc_per_figure_frame: {(double)(allocated - stillAllocated) / (Frames + 100) / Figures:0} bytes"));
        return 0;
    }

    static double FrameMicroseconds(World world)
    {
        world.StepFrames(100);
        var clock = Stopwatch.StartNew();
        world.StepFrames(Frames);
        return clock.Elapsed.TotalMilliseconds * 1000 / Frames;
    }

    /// <summary>
    /// The rig is reused, so its gender flag may still be the previous look's; it is set from the
    /// new look before the root is activated and the rest applied.
    /// </summary>
    static void Apply(Palmgrove.Game.Appearance.CharacterCustomization rig, CustomizationData look)
    {
        rig.maleGender = look.maleGender == 1;
        rig.ActivateRoot();
        rig.ApplyStoredLook(look);
    }
}
