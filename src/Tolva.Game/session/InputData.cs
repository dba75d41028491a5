/*
 * Carries the state of one aim to its listeners through static events, which any code can raise or
 * subscribe to without holding the aim input.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One aim update, sent with every aim event.</summary>
public class InputData
{
    public bool isDown;
    public Vector2 dir;
    public float angle;
    public Vector2 shootStartPos;
    public Vector2 currentPointerPos;
    public Vector2 lastPointerPos;
    public bool inSwapRegion;
    public bool goodShoot;
    public float distanceFromStartPos;

    public static event Action<InputData> s_onAimEvent;
    public static event Action<InputData> s_onSwapEvent;

    /// <summary>
    /// Static events keep their subscribers alive, so a registered reset callback drops them all.
    /// </summary>
    static InputData() => ResetRegistry.Register(typeof(InputData), () => { s_onAimEvent = null; s_onSwapEvent = null; });

    public static void OnAimEvent(InputData data) => s_onAimEvent?.Invoke(data);
    public static void OnSwapEvent(InputData data) => s_onSwapEvent?.Invoke(data);
}
