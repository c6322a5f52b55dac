/*
 * Exercises the autoplay bot from three sides: how it steers, how it answers choice screens, and
 * how its options are read from the command line. Steering tests place circles on the enemy and
 * item layers through Put and MakeBot, then call Steer by hand with a fixed time step and examine
 * Heading. Screen tests add fakes to AutoplayChoices and step the world, so that the bot itself
 * has to find and answer them. The card and revive rules are static and need only a fake screen.
 * Where a test needs its own AutoplaySettings, it registers them on the host before the bot is
 * built.
 */
using System.Numerics;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Autoplay;

public sealed class AutoplayBotTests
{
    /// <summary>
    /// Stops waiting once it has been answered, so Chosen gets a second entry only if it is asked
    /// again without a look at IsAwaitingChoice.
    /// </summary>
    private sealed class FakeScreen : IAutoplayChoice
    {
        public string[] Ids = [];
        public bool Waiting = true;
        public readonly List<int> Chosen = new();
        public AutoplayQuestion Question { get; init; }
        public bool IsAwaitingChoice => Waiting;
        public int OptionCount => Ids.Length;
        public string OptionId(int index) => Ids[index];

        public bool TryChoose(int index)
        {
            Chosen.Add(index);
            Waiting = false;
            return true;
        }
    }

    /// <summary>
    /// The layer decides whether the bot meets a creep or a droplet. Bodies are kinematic, so the
    /// layout is not pulled out of place by gravity while the test steers.
    /// </summary>
    private static void Put(int layer, float x, float y, float radius = 0.4f)
    {
        var go = new GameObject("thing") { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().radius = radius;
    }

    /// <summary>
    /// Layers are set up before anything is placed on them, and the layout is built in the same go
    /// as the bot. The single step then takes everything through a frame before a test calls Steer.
    /// </summary>
    private static AutoplayBot MakeBot(TestWorld w, Action place)
    {
        LayerSetup.Apply();
        var bot = w.Build(() =>
        {
            place();
            return new GameObject("Autoplay").AddComponent<AutoplayBot>();
        });
        w.Step();
        return bot;
    }

    /// <summary>Each case: what lies around the character at the origin, and the way it must end up heading.</summary>
    public static TheoryData<string> Layouts => new() { "crowd on the right", "crowd above, droplets below", "droplet trail to the left", "wall with a gap below" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_bot_turns_away_from_crowds_and_toward_pickups(string layout)
    {
        using var w = new TestWorld();
        // Assigned inside the placing callback, next to the layout it belongs to; MakeBot has run
        // that callback by the time it returns.
        Vector2 expected = default;
        var bot = MakeBot(w, () =>
        {
            switch (layout)
            {
                case "crowd on the right":
                    // The creeps alternate between x = 2.5 and 3.5 while y climbs from -1.5 to
                    // 1.3, which blocks the whole right side.
                    for (int i = 0; i < 8; i++) Put(LayerSetup.Enemy, 2.5f + i % 2, -1.5f + i * 0.4f);
                    expected = -Vector2.UnitX;
                    break;
                case "crowd above, droplets below":
                    // The row spans x = -1.5 to 1.5 above the character, and the droplets lie on
                    // the opposite side, so fear and greed point the same way.
                    for (int i = 0; i < 6; i++) Put(LayerSetup.Enemy, -1.5f + i * 0.6f, 3f);
                    for (int i = 0; i < 4; i++) Put(LayerSetup.Item, 0.2f * i, -3f, 0.2f);
                    expected = -Vector2.UnitY;
                    break;
                case "droplet trail to the left":
                    for (int i = 0; i < 5; i++) Put(LayerSetup.Item, -1.5f - i, 0f, 0.2f);
                    expected = -Vector2.UnitX;
                    break;
                case "wall with a gap below":
                    // Creeps everywhere around but straight down.
                    for (int k = 0; k < 16; k++)
                    {
                        float a = k * MathF.PI / 8f;
                        var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
                        // Of the sixteen spots, 22.5 degrees apart on a circle of radius 3, this
                        // leaves out three: the one at (0, -3) and its neighbours at about (-1.15,
                        // -2.77) and (1.15, -2.77). The next ones, at about (-2.12, -2.12) and
                        // (2.12, -2.12), stay and form the edges of the gap.
                        if (p.Y < -2f && MathF.Abs(p.X) < 1.5f) continue;
                        Put(LayerSetup.Enemy, p.X, p.Y);
                    }
                    expected = -Vector2.UnitY;
                    break;
            }
        });
        // Thirty steps make half a second, because the heading turns gradually and one step would
        // not bring it round.
        for (int i = 0; i < 30; i++) bot.Steer(Vector2.Zero, 1f / 60f);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.8 means within about 37 degrees of the expected way.
        Assert.True(Vector2.Dot(bot.Heading, expected) > 0.8f, $"{layout}: heading {bot.Heading}");
        Assert.Equal(1f, bot.Heading.Length(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collector_walks_to_a_droplet_the_careful_bot_leaves_lying(bool collector)
    {
        using var w = new TestWorld();
        w.Host.RegisterService(new AutoplaySettings { Collector = collector });
        // Out of the careful bot's sight, with two creeps off to the side of the way there.
        var bot = MakeBot(w, () =>
        {
            // The same droplet is laid out for both styles, so the setting alone accounts for the
            // different headings.
            Put(LayerSetup.Item, 0f, -10f, 0.2f);
            Put(LayerSetup.Enemy, 3f, -4f);
            Put(LayerSetup.Enemy, 3.5f, -5f);
        });
        for (int i = 0; i < 30; i++) bot.Steer(Vector2.Zero, 1f / 60f);
        float towardGem = Vector2.Dot(bot.Heading, -Vector2.UnitY);
        // The collector must head within about 37 degrees of the droplet, the careful bot more
        // than 60 degrees away from it.
        if (collector) Assert.True(towardGem > 0.8f, $"heading {bot.Heading}");
        else Assert.True(towardGem < 0.5f, $"heading {bot.Heading}");
    }

    [Fact]
    public void The_heading_turns_smoothly_rather_than_jumping()
    {
        using var w = new TestWorld();
        var bot = MakeBot(w, () => { for (int i = 0; i < 6; i++) Put(LayerSetup.Enemy, 0.5f * i - 1.2f, 2.5f); });
        var before = bot.Heading;
        bot.Steer(Vector2.Zero, 1f / 60f);
        // One frame turns the heading a little, not all the way to the best direction.
        float turned = MathF.Acos(Math.Clamp(Vector2.Dot(before, bot.Heading), -1f, 1f));
        // The lower bound shows that the heading moved at all; the upper one is about 29 degrees.
        // The clamp above matters because rounding can push the dot product just past 1, where
        // Acos returns NaN.
        Assert.InRange(turned, 0.001f, 0.5f);
    }

    /// <summary>
    /// The first and third cases expect the middle card, so rank in the preference list beats
    /// position on the screen. The second has no listed card and falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "SB001", "SA003", "XX" }, 1)]
    [InlineData(new[] { "XX", "YY" }, 0)]
    [InlineData(new[] { "SB004", "SSA02", "SA001" }, 1)]
    public void Cards_are_taken_by_preference_and_the_leftmost_wins_among_unlisted(string[] ids, int expected)
    {
        var screen = new FakeScreen { Question = AutoplayQuestion.LevelUpCard, Ids = ids };
        Assert.Equal(expected, AutoplayBot.PickCard(screen, AutoplaySettings.DefaultPreference));
    }

    /// <summary>
    /// The first two cases swap the order of the options, so the choice must go by id and not by
    /// position. In the last one a revive is wanted but not offered, and the only option is taken
    /// instead of none.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "decline", "revive" }, 1)]
    [InlineData(false, new[] { "revive", "decline" }, 1)]
    [InlineData(true, new[] { "decline" }, 0)]
    public void Revives_follow_the_setting(bool take, string[] ids, int expected)
    {
        var screen = new FakeScreen { Question = AutoplayQuestion.Revive, Ids = ids };
        Assert.Equal(expected, AutoplayBot.PickRevive(screen, take));
    }

    [Fact]
    public void A_waiting_screen_is_answered_once_after_a_short_look_and_dead_screens_are_dropped()
    {
        using var w = new TestWorld();
        w.Host.RegisterService(new AutoplaySettings { TakeRevives = false });
        var bot = MakeBot(w, () => { });
        var revive = new FakeScreen { Question = AutoplayQuestion.Revive, Ids = ["revive", "decline"] };
        AutoplayChoices.Add(revive);
        // Added twice on purpose: it must still be answered once, and the count at the end must
        // still find it listed once.
        AutoplayChoices.Add(revive);
        w.Step(5);
        Assert.Empty(revive.Chosen); // still looking
        w.StepSeconds(1f);
        // Index 1 is "decline", which follows from TakeRevives being false.
        Assert.Equal([1], revive.Chosen);

        var gone = w.Build(() => new GameObject("screen").AddComponent<DeadScreen>());
        AutoplayChoices.Add(gone);
        // The screen is destroyed without being taken off the list, so the list has to notice that
        // by itself.
        Objects.DestroyImmediate(gone.GameObject);
        w.Step();
        // The one left is the revive screen, which stays listed although it has been answered.
        Assert.Equal(1, AutoplayChoices.Current.Count);
    }

    /// <summary>
    /// Covering and waiting are separate here: until Closable is set it hides what lies behind it
    /// but cannot be answered, and closing it ends both.
    /// </summary>
    private sealed class FakeCover : IAutoplayChoice, IAutoplayCover
    {
        public bool Up = true, Closable;
        public int Closed;
        public bool Covers => Up;
        public bool IsAwaitingChoice => Up && Closable;
        public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
        public int OptionCount => 1;
        public string OptionId(int index) => "close";
        public bool TryChoose(int index) { Closed++; Up = false; return true; }
    }

    [Fact]
    public void Nothing_behind_an_advertisement_is_answered_until_the_bot_has_closed_it()
    {
        using var w = new TestWorld();
        MakeBot(w, () => { });
        var revive = new FakeScreen { Question = AutoplayQuestion.Revive, Ids = ["revive", "decline"] };
        var ad = new FakeCover();
        AutoplayChoices.Add(revive);
        AutoplayChoices.Add(ad);
        // Long enough to prove the point: without a cover, the same kind of screen is answered
        // within about a second.
        w.StepSeconds(2f);
        Assert.Empty(revive.Chosen); // the advertisement's count is still running
        ad.Closable = true;
        w.StepSeconds(1f);
        Assert.Equal(1, ad.Closed);
        // The revive screen gets time of its own after the closing, since the bot looks at a
        // screen for a while before it answers.
        w.StepSeconds(1f);
        Assert.Single(revive.Chosen);
    }

    /// <summary>
    /// Null stands for a refused command line. The first case shows that revives are taken when the
    /// option is absent, and the last that a missing value is refused with the same message as a
    /// wrong one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true)]
    [InlineData(new[] { "--autoplay", "--autoplay-revive", "no" }, false)]
    [InlineData(new[] { "--autoplay-revive", "yes" }, true)]
    [InlineData(new[] { "--autoplay-revive", "maybe" }, null)]
    [InlineData(new[] { "--autoplay-revive" }, null)]
    public void The_revive_setting_is_read_from_the_command_line(string[] args, bool? expected)
    {
        var (line, error) = GlimmerVigil.Desktop.CommandLine.Parse(args);
        if (expected is null)
        {
            Assert.Null(line);
            Assert.Equal("--autoplay-revive needs yes or no.", error);
            return;
        }
        Assert.Equal(expected, line!.AutoplayRevive);
    }

    /// <summary>
    /// Null again stands for a refusal, and "careful" is the style when none is given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "careful")]
    [InlineData(new[] { "--autoplay", "--autoplay-style", "collector" }, "collector")]
    [InlineData(new[] { "--autoplay-style", "careful" }, "careful")]
    [InlineData(new[] { "--autoplay-style", "greedy" }, null)]
    [InlineData(new[] { "--autoplay-style" }, null)]
    public void The_style_is_read_from_the_command_line(string[] args, string? expected)
    {
        var (line, error) = GlimmerVigil.Desktop.CommandLine.Parse(args);
        if (expected is null)
        {
            Assert.Null(line);
            Assert.Equal("--autoplay-style needs careful or collector.", error);
            return;
        }
        Assert.Equal(expected, line!.AutoplayStyle);
    }

    /// <summary>
    /// A component, so that it can be destroyed along with its game object. It claims to wait for
    /// ever, so only the check for destroyed screens keeps the bot from asking it, and being asked
    /// throws.
    /// </summary>
    private sealed class DeadScreen : Component, IAutoplayChoice
    {
        public bool IsAwaitingChoice => true;
        public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
        public int OptionCount => 1;
        public string OptionId(int index) => "close";
        public bool TryChoose(int index) => throw new InvalidOperationException("a destroyed screen was asked");
    }
}
