/*
 * Checks what the player sees of a fight: damage numbers, blood splashes, the warning overlay and
 * the bomb flash. The numbers and the splash run in a CreepWorld at 0.02 s a frame, because they
 * come out of the spawner's pools, while the two overlays need only a bare TestWorld with their
 * component built by hand. Each test triggers an effect, steps the world by a known time and reads
 * the component back. The list of shown numbers and the next sorting order are static, so tests
 * look at active popups and set the order themselves where it matters.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.Enemies;

public sealed class CombatFeedbackTests
{
    private static ShowDamage AddShowDamage(CreepWorld w) =>
        w.World.Build(() => new GameObject("ShowDamage").AddComponent<ShowDamage>());

    /// <summary>
    /// Filters the static list down to active objects and copies it, so a later step cannot change
    /// what a test is already checking.
    /// </summary>
    private static List<DamagePopup> ShownPopups() =>
        DamagePopup.ShownNumbers.Where(p => p.GameObject.ActiveSelf).ToList();

    // The text renderers of the numbers, in the order the world is drawn this frame.
    private static List<TextRenderer> DrawnNumbers(CreepWorld w)
    {
        // The queue is built for Camera.main, so a test calling this has to build a camera first.
        w.World.Host.Render.BuildQueue(Camera.main, 540, 960);
        var drawn = new List<TextRenderer>();
        foreach (var it in w.World.Host.Render.Items)
            if (it.Kind == DrawKind.Text && it.Text is not null) drawn.Add(it.Text);
        return drawn;
    }

    [Fact]
    public void Hits_in_one_frame_stack_their_numbers_newest_on_top_coloured_by_size()
    {
        using var w = new CreepWorld();
        AddShowDamage(w);
        w.World.Build(() => new GameObject("cam").AddComponent<Camera>().orthographicSize = 8f);
        var creep = w.Spawn(EnemyType.SCR001, new Vector3(1f, 1f, 0f));
        // A bonus is a fraction of the base, so 1000 gives 1001 times the base health and the 603
        // points of damage below should not kill the creep.
        creep.SetHpBonus(1000f);

        // 99/100 and 199/200 sit on either side of the two colour steps. The small 5 comes last,
        // so an order by size would differ from the order of the hits.
        int[] hits = { 99, 100, 199, 200, 5 };
        foreach (int h in hits) creep.DealDamage(h);

        var popups = ShownPopups();
        Assert.Equal(hits.Length, popups.Count);
        // ToDictionary throws on a duplicate key, so the damage values above have to differ from
        // each other.
        var byText = popups.ToDictionary(p => p.damageText!.text);
        var white = new Color(1f, 1f, 1f, 1f);
        var yellow = new Color(1f, 234f / 255f, 0f, 1f);
        var orange = new Color(1f, 127f / 255f, 80f / 255f, 1f);
        Assert.Equal(white, byText["99"].damageText!.color);
        Assert.Equal(yellow, byText["100"].damageText!.color);
        Assert.Equal(yellow, byText["199"].damageText!.color);
        Assert.Equal(orange, byText["200"].damageText!.color);
        Assert.Equal(white, byText["5"].damageText!.color);
        Assert.All(popups, p => Assert.Equal(creep.Transform.Position, p.Transform.Position));

        // Same place, same layer: the draw order alone decides, and the last hit's number comes last.
        var drawn = DrawnNumbers(w);
        // The expected sequence is 99, 100, 199, 200, 5: what is drawn last lies on top.
        Assert.Equal(hits.Select(h => h.ToString()), drawn.Select(t => t.text));
    }

    [Fact]
    public void A_number_swells_from_a_tenth_to_a_fifth_in_half_a_second_then_goes_back_to_its_pool()
    {
        using var w = new CreepWorld();
        var show = AddShowDamage(w);
        show.Show(42, new Vector3(2f, 3f, 0f));
        var popup = ShownPopups().Single();
        Assert.Equal(DamagePopup.defaultScale, popup.Transform.LocalScale);
        // Twelve frames, just short of half the swell. A straight line from 0.1 to 0.2 would stand
        // near 0.148 here, and the range leaves room for another curve.
        w.StepSeconds(0.24f);
        float mid = popup.Transform.LocalScale.X;
        Assert.InRange(mid, 0.12f, 0.2f);
        Assert.Equal(new Vector3(2f, 3f, 0f), popup.Transform.Position);
        // Brings the total to 27 frames, or 0.54 s, just past the half second.
        w.StepSeconds(0.3f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, w.Spawner.damagePopupPool!.GetActiveCount());

        // Taken again, it starts small with its next number.
        show.Show(7, Vector3.Zero);
        var again = ShownPopups().Single();
        Assert.Equal(DamagePopup.defaultScale, again.Transform.LocalScale);
        Assert.Equal("7", again.damageText!.text);
    }

    [Fact]
    public void The_draw_order_makes_room_before_it_runs_out_and_the_newest_stays_on_top()
    {
        using var w = new CreepWorld();
        var show = AddShowDamage(w);
        w.World.Build(() => new GameObject("cam").AddComponent<Camera>().orthographicSize = 8f);
        // Only four values are left below the top of the 16-bit range, yet ten numbers follow, so
        // the orders must be renumbered on the way without upsetting those already shown.
        DamagePopup.sortingOrder = short.MaxValue - 4;
        for (int i = 1; i <= 10; i++) show.Show(i, Vector3.Zero);

        // Sorted by value, since as text "10" would come before "2".
        var orders = ShownPopups().Select(p => (text: p.damageText!.text, order: p.damageText.sortingOrder)).OrderBy(x => int.Parse(x.text)).ToList();
        for (int i = 1; i < orders.Count; i++) Assert.True(orders[i].order > orders[i - 1].order);
        Assert.All(orders, o => Assert.InRange(o.order, short.MinValue, short.MaxValue));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), DrawnNumbers(w).Select(t => t.text));
    }

    [Fact]
    public void Number_texts_are_made_once_and_reused()
    {
        // Same compares references: a freshly formatted string with equal text would fail.
        Assert.Same(DamageTexts.Get(1234), DamageTexts.Get(1234));
        Assert.Same(DamageTexts.Get(987654), DamageTexts.Get(987654));
        Assert.Equal("0", DamageTexts.Get(0));
        Assert.Equal("-3", DamageTexts.Get(-3));
        Assert.Equal("1500", DamageTexts.Get(1500));
    }

    [Fact]
    public void A_blood_splash_bursts_and_goes_back_to_its_pool_when_its_burst_is_over()
    {
        using var w = new CreepWorld();
        var pool = w.Spawner.hitBloodEffect!;
        var splash = (HitEffect)pool.Get();
        splash.Transform.Position = new Vector3(1f, 0f, 0f);
        w.Step();
        Assert.True(splash.hitEffect!.particleCount > 0);
        // With the first step this makes 11 frames, or 0.22 s, and the burst is still running.
        w.StepSeconds(0.2f);
        Assert.True(splash.GameObject.ActiveSelf);
        // 0.25 s is 12.5 frames, which MathF.Round takes to the even 12, so the splash has had
        // 0.46 s in all.
        w.StepSeconds(0.25f);
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.Equal(0, pool.GetActiveCount());
        splash.DestroyByPool(); // already back: nothing happens
        Assert.Equal(0, pool.GetActiveCount());
    }

    /// <summary>
    /// Hands the world to the caller, who must dispose it; both users do so through a using
    /// variable.
    /// </summary>
    private static (TestWorld w, WarningScreen screen, CanvasGroup group) WarningRig()
    {
        var w = new TestWorld();
        var (screen, group) = w.Build(() =>
        {
            var go = new GameObject("Warning");
            var g = go.AddComponent<CanvasGroup>();
            var s = go.AddComponent<WarningScreen>();
            // Wired inside the build callback, so the group is in place before the first step
            // writes an alpha to it.
            s._material = g;
            return (s, g);
        });
        return (w, screen, group);
    }

    [Fact]
    public void The_warning_overlay_pulses_a_second_up_and_a_second_down_and_resumes_where_it_stopped()
    {
        // Frames of 1/64 s add up exactly; each turn costs the frame that goes past the end.
        const float dt = 1f / 64f;
        var (w, screen, group) = WarningRig();
        using var _ = w;
        w.Step(32, dt);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.True(screen.isIncrease);
        // Up, down, up and half way down again. Three turns cost up to three frames, 3/64 or about
        // 0.047, which is why the next value is compared to one decimal only.
        w.Step(224 - 32, dt); // 3.5 s in all
        Assert.False(screen.isIncrease);
        Assert.Equal(0.5f, screen.alphaValue, 1);
        Assert.Equal(screen.alphaValue, group.alpha);

        float held = screen.alphaValue;
        screen.GameObject.SetActive(false);
        w.Step(30, dt);
        screen.GameObject.SetActive(true);
        w.Step(1, dt);
        // One frame further down from the held value: neither the 30 inactive frames nor the
        // reactivation may move or reset the pulse.
        Assert.Equal(held - dt, screen.alphaValue, 4);
        Assert.False(screen.isIncrease);
    }

    [Fact]
    public void The_single_warning_pulse_rises_to_its_maximum_and_falls_back()
    {
        var (w, screen, group) = WarningRig();
        using var _ = w;
        screen.alphaValueMax = 0.8f;
        screen.ShowEffect();
        Assert.Equal(0f, group.alpha);
        // Just past the one-second rise, so the alpha should be close to the 0.8 maximum and not
        // above it.
        w.StepSeconds(1.02f);
        Assert.InRange(group.alpha, 0.7f, 0.8f);
        // 1.97 s in all, close to the end of the fall.
        w.StepSeconds(0.95f);
        Assert.InRange(group.alpha, 0f, 0.05f);
        // Then it pulses on its own again.
        w.StepSeconds(0.5f);
        Assert.True(group.alpha > 0.3f);
    }

    [Fact]
    public void The_bomb_flash_fades_in_and_out_over_two_fifths_of_a_second()
    {
        using var w = new TestWorld();
        var flash = w.Build(() =>
        {
            var go = new GameObject("Flash");
            var img = go.AddComponent<Image>();
            img.color = new Color(1f, 1f, 1f, 0f);
            var f = go.AddComponent<FlashScreenEffect>();
            f.flashImage = img;
            go.SetActive(false);
            return f;
        });
        // The effect's own object carries the image here, so it steps only while the image is on.
        flash.ShowEffect();
        Assert.True(flash.flashImage!.GameObject.ActiveSelf);
        Assert.Equal(0f, flash.flashImage.color.a);
        // 12/60 s is 0.2 s, the middle of the flash and so its peak.
        w.Step(12, 1f / 60f);
        Assert.InRange(flash.flashImage.color.a, 0.9f, 1f);
        // 25 frames are about 0.417 s, just over the 0.4 s the flash lasts.
        w.Step(13, 1f / 60f);
        Assert.False(flash.flashImage.GameObject.ActiveSelf);
        Assert.Equal(0f, flash.flashImage.color.a);
        Assert.False(flash.IsFlashing);
    }
}
