/*
 * Builds the demo's interface in one pass and wires it to the player and chasers it is given. The
 * joystick, panel widgets and popup are laid out first, then an orb and a spark emitter are hung
 * on the player, and the burst, slider and toggle listeners are connected last. Those listeners
 * hold the local objects and the chaser list in their closures, so the class itself keeps no
 * state. The host's atlas and the localization table must be in place before the call.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Bench;

/// <summary>
/// The demo's interface panel: a button that bursts sparks over the character and pops a tweened
/// message, a slider for the crowd's speed, a toggle that calls the crowd off, a language drop-down,
/// the on-screen joystick, and a frame-animated orb driven by an animator.
/// </summary>
public static class DemoPlayground
{
    public static void Build(Transform player, IReadOnlyList<Chaser> chasers)
    {
        var atlas = GameHost.Current.Render.Atlas;
        var frame = atlas.Get("gui/skills/enabled-base");
        var barFill = atlas.Get("gui/skills/focused-fg");

        var canvas = Ui.Canvas("Demo Canvas", sortingOrder: 10);

        var joyBase = Ui.Image(canvas.Transform, "Joystick", atlas.Get("builtin/ring"), new Color(1, 1, 1, 0.45f));
        joyBase.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        // The ring and knob are only drawn; taking them out of pointer hit tests keeps them from
        // catching presses meant for what lies beneath.
        joyBase.raycastTarget = false;
        var knob = Ui.Image(joyBase.Transform, "Knob", atlas.Get("builtin/disc"), new Color(1, 1, 1, 0.65f));
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        knob.raycastTarget = false;
        var joy = canvas.GameObject.AddComponent<VirtualJoystick>();
        joy.background = joyBase.rectTransform;
        joy.handle = knob.rectTransform;
        // Slightly less than the ring's half width of 130 (260 / 2).
        joy.radius = 120f;

        var panel = Ui.Image(canvas.Transform, "Panel", null, new Color(0.05f, 0.06f, 0.1f, 0.82f));
        panel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 420));

        var title = Ui.Text(panel.Transform, "Title", "", 46, "bold", TextAlign.Center);
        // The literal text stays empty because the wording comes from the localization term, as
        // with the other labelled widgets here.
        title.term = "Demo_Panel";
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(900, 60));

        var burst = Ui.Button(panel.Transform, "Burst", null, "", 40, new Color(0.95f, 0.78f, 0.35f));
        burst.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40, 100), new Vector2(420, 110));
        // The button makes its own label child, so the label has to be looked up before it can be
        // given a term and a colour.
        var burstLabel = burst.GetComponentInChildren<Text>(includeInactive: true)!;
        burstLabel.term = "Demo_Burst";
        burstLabel.color = new Color(0.15f, 0.08f, 0f);

        var langs = LocalizationTable.Current.Languages;
        var dropBg = Ui.Image(panel.Transform, "Language", null, new Color(0.3f, 0.4f, 0.75f));
        dropBg.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, 100), new Vector2(420, 110));
        var drop = dropBg.GameObject.AddComponent<Dropdown>();
        var caption = Ui.Text(dropBg.Transform, "Caption", "", 40, "semibold", TextAlign.Center);
        caption.rectTransform.Stretch();
        caption.verticalAlignment = VerticalAlign.Middle;
        drop.captionText = caption;
        foreach (var l in langs) drop.options.Add(new DropdownOption(l.Name, l.Name));
        // The caption is refreshed only after the options are filled, since it shows one of them.
        drop.RefreshShownValue();
        // Options were added in the order of langs, so the chosen index picks the matching
        // language; sorting or filtering one list alone would break that.
        drop.onValueChanged.AddListener(i => LocalizationTable.Current.CurrentLanguage = langs[i].Name);

        var speedLabel = Ui.Text(panel.Transform, "Speed label", "", 34, "body", TextAlign.Left);
        speedLabel.term = "Demo_Speed";
        speedLabel.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40, 240), new Vector2(360, 50));
        var slider = Ui.Slider(panel.Transform, "Speed", null, barFill, atlas.Get("builtin/disc"), new Vector2(56, 56));
        slider.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40, 300), new Vector2(560, 36));
        slider.minValue = 0.2f;
        slider.maxValue = 2f;
        // Matches the chasers' default SpeedScale of 1, so the slider and crowd agree before the
        // first drag. Over the range 0.2 to 2, chasers with speeds from 1.2 to 2.4 move at 0.24 to
        // 4.8 units a second.
        slider.value = 1f;

        var toggleBox = Ui.Image(panel.Transform, "Chase", atlas.Get("gui/checkbox"));
        toggleBox.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-330, 270), new Vector2(70, 70));
        var check = Ui.Image(toggleBox.Transform, "Check", atlas.Get("gui/checkbox_check"));
        check.rectTransform.Stretch();
        check.raycastTarget = false;
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        // Agrees with Chaser.Chasing, which starts true; no listener is attached yet, so this only
        // sets the widget.
        toggle.isOn = true;
        var chaseLabel = Ui.Text(panel.Transform, "Chase label", "", 34, "body", TextAlign.Left);
        chaseLabel.term = "Demo_Chase";
        chaseLabel.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, 280), new Vector2(270, 50));

        var popup = Ui.Image(canvas.Transform, "Popup", frame, new Color(0.12f, 0.1f, 0.2f, 0.95f));
        popup.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(820, 160));
        var popupText = Ui.Text(popup.Transform, "Text", "", 44, "bold", TextAlign.Center);
        popupText.term = "Demo_Popup";
        popupText.rectTransform.Stretch();
        popupText.verticalAlignment = VerticalAlign.Middle;
        popupText.color = new Color(1f, 0.9f, 0.5f);
        // At zero scale the popup is present but invisible; the burst button's tween grows it.
        popup.Transform.LocalScale = Vector3.Zero;

        // A frame-animated orb over the character, switched between a calm and a flaring state by its animator.
        var orb = new GameObject("Orb");
        orb.Transform.SetParent(player, false);
        orb.Transform.LocalPosition = new Vector3(0.55f, 0.6f, 0f);
        var orbSr = orb.AddComponent<SpriteRenderer>();
        orbSr.sortingLayerName = "Effects";
        var frames = new Sprite?[6];
        for (int i = 0; i < frames.Length; i++) frames[i] = atlas.Get($"effect/magic_dart{i}");
        var ctl = new AnimatorControllerBuilder("Orb");
        ctl.AddTrigger("Flare");
        ctl.AddState("Calm").Loop().Frames(new[] { frames[0], frames[1] }, 4f);
        // Six frames at 10 a second fill the state's 0.6 s exactly, so the exit time of 1 below
        // returns to Calm after one full flare. A change to the frame count or rate needs the
        // length changed with it.
        ctl.AddState("Flare", 0.6f).Frames(frames, 10f);
        ctl.DefaultState = "Calm";
        ctl.AddAnyStateTransition("Flare").WhenTrigger("Flare");
        ctl.AddTransition("Flare", "Calm").ExitTime(1f);
        var anim = orb.AddComponent<Animator>();
        anim.spriteRenderer = orbSr;
        anim.runtimeAnimatorController = ctl.Build();

        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(player, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        // With no start on awake and no looping, sparks appear only when the button calls Play.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.5f;
        ps.maxParticles = 200;
        ps.startLifetime = new ValueRange(0.4f, 0.9f);
        ps.startSpeed = new ValueRange(2f, 6f);
        ps.startSize = new ValueRange(0.3f, 0.6f);
        ps.startColor = new Color(1f, 0.85f, 0.4f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(1f, 0.6f, 0.2f));
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.2f;
        // All 80 sparks leave at time zero. The cap of 200 has room for two overlapping bursts
        // (160) but not for three (240).
        ps.SetBursts(new ParticleBurst(0f, 80));
        var pr = sparks.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";

        burst.onClick.AddListener(() =>
        {
            ps.Play();
            anim.SetTrigger("Flare");
            // A second press may come while the popup is still moving. Its old tweens are stopped
            // before the scale is reset, or they would go on writing the scale against the new
            // one.
            Tweens.Kill(popup.Transform);
            popup.Transform.LocalScale = Vector3.Zero;
            // Grows for 0.35 s, holds for 1.2 s and shrinks for 0.25 s, 1.8 s in all. The shrink
            // is created only when the growth completes, so stopping the growth early also means
            // no stale shrink follows. SetUpdate(true) runs both on unscaled time, so they play on
            // while the game is paused.
            popup.Transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
                popup.Transform.DOScale(0f, 0.25f).SetEase(Ease.InQuad).SetDelay(1.2f).SetUpdate(true));
        });
        // The scale multiplies each chaser's own speed, so the differences between them survive;
        // wanderers are not affected.
        slider.onValueChanged.AddListener(v => { for (int i = 0; i < chasers.Count; i++) chasers[i].SpeedScale = v; });
        toggle.onValueChanged.AddListener(on => { for (int i = 0; i < chasers.Count; i++) chasers[i].Chasing = on; });
    }
}
