/*
 * Drives the rim lights in two layers: Step decides which lights are on, and Update moves each
 * alpha toward that state. Init must first copy m_lights into m_lightDataList, since the modes
 * work on the copy. A Show call then goes through Switch, which sets the delay and round counter
 * that Update and Step use.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The rim lights: alternate ones blinking (Random), one running round the rim (Spin), all blinking together
/// (Win). Stepped in the frame update with fades of their own, so a turning wheel allocates nothing.
/// </summary>
public sealed class SpinWheelLights : Behaviour
{
    public enum Mode { None = 0, Random = 1, Spin = 2, Win = 3 }

    public struct LightData
    {
        public SpriteRenderer renderer;
        public bool isOn;
        public float stateStartTime;
        public float alpha;
    }

    public const float kFade = 0.15f;

    public List<SpriteRenderer> m_lights = new();
    public List<LightData> m_lightDataList = new();
    public Mode m_mode;

    float m_delay;
    float m_timer;
    int m_round;
    bool m_started;

    /// <summary>
    /// Takes the current alpha from each renderer, so a light that is already visible fades out
    /// instead of jumping.
    /// </summary>
    public void Init()
    {
        m_lightDataList.Clear();
        foreach (var r in m_lights) m_lightDataList.Add(new LightData { renderer = r, isOn = false, alpha = r != null ? r.color.a : 0f });
    }

    public void ShowRandomMode(float delay) => Switch(Mode.Random, delay);
    public void ShowSpinMode(float delay) => Switch(Mode.Spin, delay);
    public void ShowWinMode(float delay) => Switch(Mode.Win, delay);

    void Switch(Mode mode, float delay)
    {
        // Asking for the running mode again neither restarts the pattern nor applies the new
        // delay.
        if (m_mode == mode) return;
        m_mode = mode;
        m_delay = delay;
        m_timer = 0f;
        m_started = false;
        // With 16 lights Random starts at round 16, so the odd lights come on first and the even
        // ones a round later.
        m_round = mode == Mode.Random ? m_lightDataList.Count : 0;
        // A spin first puts out what was on; the runner then starts at the first light.
        if (mode == Mode.Spin) for (int i = 0; i < m_lightDataList.Count; i++) Set(i, false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_mode != Mode.None)
        {
            if (!m_started)
            {
                m_delay -= dt;
                if (m_delay <= 0f)
                {
                    m_started = true;
                    m_timer = 0f;
                    Step();
                }
            }
            else
            {
                m_timer += dt;
                float period = m_mode == Mode.Spin ? 0.1f : 0.3f;
                // Catches up after a long frame: 0.25 s in Spin gives two steps and carries 0.05 s
                // over.
                while (m_timer >= period)
                {
                    m_timer -= period;
                    Step();
                }
            }
        }
        for (int i = 0; i < m_lightDataList.Count; i++)
        {
            var d = m_lightDataList[i];
            float target = d.isOn ? 1f : 0f;
            if (d.alpha == target || d.renderer == null) continue;
            // Clamping to the target makes the equality test above come true, which ends the fade.
            // A fade takes 0.15 s but a Spin step 0.1 s, so the running light gets to about two
            // thirds and leaves a fading trail.
            d.alpha = d.alpha < target ? MathF.Min(target, d.alpha + dt / kFade) : MathF.Max(target, d.alpha - dt / kFade);
            var c = d.renderer.color;
            d.renderer.color = new Color(c.r, c.g, c.b, d.alpha);
            m_lightDataList[i] = d;
        }
    }

    void Step()
    {
        int n = m_lightDataList.Count;
        if (n == 0) return;
        switch (m_mode)
        {
            case Mode.Random:
                for (int i = 0; i < n; i++) Set(i, ((m_round - i) & 1) != 0);
                break;
            case Mode.Spin:
                int on = m_round % n;
                for (int i = 0; i < n; i++) Set(i, i == on);
                break;
            case Mode.Win:
                // Round 0 is even, so Win begins with all lights off and lights them 0.3 s later.
                for (int i = 0; i < n; i++) Set(i, (m_round & 1) != 0);
                break;
        }
        m_round++;
    }

    void Set(int i, bool on)
    {
        var d = m_lightDataList[i];
        d.isOn = on;
        // LightData is a struct, so the changed copy has to be stored back.
        m_lightDataList[i] = d;
    }
}
