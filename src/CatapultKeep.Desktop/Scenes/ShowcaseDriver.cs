/*
 * Animates the showcase each frame and answers its buttons. Start hooks the handlers to buttons
 * the HUD has already built, then Update moves the fills, pins the health bar, recomputes the
 * flight line, fires timed bursts and refreshes the status text. The scene builder must assign
 * Line, Burst, Hud and Sounds before Start and Update run, because they are used without null
 * checks; only Castle may be missing.
 */
using System.Globalization;
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>Moves the showcase along: fills, the health bar over the castle, the flight line, bursts and sounds.</summary>
internal sealed class ShowcaseDriver : Component
{
    /// <summary>
    /// Reused every frame; 48 samples spaced 0.05 s apart cover 2.35 s of flight.
    /// </summary>
    private readonly Vector3[] _points = new Vector3[48];
    private readonly AudioClip _click = AudioClip.Tone("Click", 880f, 0.06f, 0.35f, Waveform.Square, release: 0.03f);
    private readonly AudioClip _boom = AudioClip.Noise("Boom", 0.7f, 0.8f, decay: 5f, brightness: 0.2f, seed: 7);
    private readonly AudioClip _coin = AudioClip.Sweep("Coin", 900f, 1800f, 0.16f, 0.3f, Waveform.Triangle);
    private float _nextBurst = 0.3f;
    private string _status = string.Empty;

    public LineRenderer Line { get; set; } = null!;

    public ParticleBurst Burst { get; set; } = null!;

    public ShowcaseHud Hud { get; set; } = null!;

    public AudioSource Sounds { get; set; } = null!;

    public SceneObject? Castle { get; set; }

    protected override void Start()
    {
        // Offer 1 gets no handler because the HUD builds it already disabled.
        Hud.ShopButtons[0].OnClick.AddListener(() => Buy(0));
        Hud.ShopButtons[2].OnClick.AddListener(() => Buy(2));
        // The HUD keeps only the icon, so the button is reached as the icon's parent; moving the
        // icon deeper in the hierarchy would break this lookup.
        var sound = Hud.SoundIcon.SceneObject.Parent!.GetComponent<UiButton>()!;
        sound.OnClick.AddListener(ToggleSound);
        var vibration = Hud.VibrationIcon.SceneObject.Parent!.GetComponent<UiButton>()!;
        vibration.OnClick.AddListener(ToggleVibration);
    }

    protected override void Update()
    {
        float t = (float)Time.Time;
        Hud.ChargeFill.FillAmount = (t % 3f) / 3f;
        // Climbs from 0.15 towards 0.95 over 24 s, then restarts: at t = 12 the remainder is 4,
        // giving 0.55.
        Hud.BombFill.FillAmount = 0.15f + (((t / 3f) % 8f) / 10f);
        Hud.ProgressFill.FillAmount = 0.45f + (0.2f * MathF.Sin(t * 0.6f));

        var camera = Camera.Main;
        if (SceneEntity.Exists(camera) && SceneEntity.Exists(Castle))
        {
            // As the game's health bar does: the bar's world position is the castle's screen point.
            Hud.HealthBar.SceneObject.Position = camera.WorldToScreenPoint(Castle.Position + new Vector3(0f, 6.6f, 0f));
        }

        DrawFlightLine();
        if (t >= _nextBurst)
        {
            // Counted from the frame that fired, so a long stall yields one late burst and not a
            // run of missed ones.
            _nextBurst = t + 1.6f;
            Burst.Play();
            Sounds.PlayOneShot(_boom, 0.8f);
        }

        UpdateStatus();
    }

    private void DrawFlightLine()
    {
        var joystick = Joystick.Instance;
        float h = SceneEntity.Exists(joystick) ? joystick.Horizontal : 0f;
        float v = SceneEntity.Exists(joystick) ? joystick.Vertical : 0f;
        var input = Engine.GetSystem<Input>();
        // Fixed launch point, separate from the castle object: moving the castle does not move the
        // line.
        var start = new Vector3(-6f, 5.2f, 12f);
        float yaw = (28f + (h * 30f)) * Euler.DegToRad;
        float pitch = (32f + (v * 15f)) * Euler.DegToRad;
        var velocity = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * 12f;
        var gravity = new Vector3(0f, -9.81f, 0f);
        int count = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            float s = i * 0.05f;
            // Position under constant gravity, computed directly from elapsed time so that no
            // error builds up between samples.
            var p = start + (velocity * s) + (gravity * (0.5f * s * s));
            _points[count++] = p;
            // The landing sample is stored before the loop ends, so the line reaches the ground.
            // With the stick centred, the pitch is 32 degrees and sample 38 (1.9 s) is the first
            // at or below 0.05, so 39 points are drawn.
            if (p.Y <= 0.05f)
            {
                break;
            }
        }

        Line.SetPositions(_points.AsSpan(0, count));
        Line.StartColor = input.PointerHeld ? new Platform.Color(1f, 0.95f, 0.5f, 1f) : new Platform.Color(1f, 1f, 1f, 0.95f);
    }

    private void UpdateStatus()
    {
        var joystick = Joystick.Instance;
        var input = Engine.GetSystem<Input>();
        var axes = SceneEntity.Exists(joystick) ? joystick.Direction : Vector2.Zero;
        string status = string.Create(CultureInfo.InvariantCulture, $"Stick {axes.X:+0.00;-0.00} {axes.Y:+0.00;-0.00}   {(input.PointerHeld ? "HOLD" : "free")}");
        // The label is written only when the formatted text differs, so stick changes smaller than
        // two decimals leave it alone.
        if (status != _status)
        {
            _status = status;
            Hud.Status.Text = status;
        }
    }

    private void Buy(int offer)
    {
        Sounds.PlayOneShot(_coin);
        // The label itself holds the balance, so its text must stay a plain integer: 1250 becomes
        // 1200.
        Hud.Coins.Text = (int.Parse(Hud.Coins.Text, CultureInfo.InvariantCulture) - 50).ToString(CultureInfo.InvariantCulture);
        Hud.ShopButtons[offer].Interactable = false;
    }

    private void ToggleSound()
    {
        var sources = Engine.Scene.FindAll<AudioSource>(includeInactive: true);
        // The first source decides for all of them, which brings mixed mute states back in step.
        // With no sources the result is off.
        bool nowOn = sources.Count > 0 && sources[0].Mute;
        foreach (var source in sources)
        {
            source.Mute = !nowOn;
        }

        Hud.SoundIcon.OverridePicture = Hud.SoundIcons[nowOn ? 1 : 0];
        Sounds.PlayOneShot(_click);
    }

    private void ToggleVibration()
    {
        var haptics = Engine.GetSystem<Haptics>();
        haptics.Enabled = !haptics.Enabled;
        Hud.VibrationIcon.OverridePicture = Hud.VibrationIcons[haptics.Enabled ? 1 : 0];
        haptics.Vibrate();
        Sounds.PlayOneShot(_click);
    }
}
