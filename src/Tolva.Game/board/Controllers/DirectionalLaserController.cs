/*
 * Turns each directional laser to a new rotation in stage 0 of a state change and starts idle
 * animations once a level has loaded. New rotations come from one static weighted picker, which
 * NextRotation also uses. The rotation in the bubble's def changes at once, and the view then
 * turns towards it.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Directional lasers turn to a new direction between shots.</summary>
public class DirectionalLaserController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public static PseudoRandomData<byte> s_prn = CreatePicker();

    // One scratch array: the picker only reads it.
    static readonly byte[] s_ignore = new byte[1];

    const uint kRepeatableSeed = 0x1A5E7u;

    /// <summary>
    /// Registers a callback that replaces the picker on reset, so earlier draws do not influence
    /// the next run.
    /// </summary>
    static DirectionalLaserController() => ResetRegistry.Register(typeof(DirectionalLaserController), () => s_prn = CreatePicker());

    /// <summary>Seeded from the time in the game; from a fixed seed after a runtime reset, so laser turns repeat.</summary>
    static PseudoRandomData<byte> CreatePicker()
    {
        var p = new PseudoRandomData<byte>();
        p.AddNumber(0, 1f);
        p.AddNumber(3, 1f);
        p.AddNumber(4, 1f);
        p.AddNumber(5, 1f);
        if (Runtime.IsRepeatableRun) p.Seed(kRepeatableSeed);
        return p;
    }

    public override void OnLevelLoadComplete()
    {
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.DirectionalLaser);
        for (var node = kind.First; node != null; node = node.Next)
            if (node.Value.bubbleView is IBubbleIdleAnimation idle) idle.PlayIdleAnimation();
    }

    public bool ChangeBubbleState(int stage, int topRow)
    {
        // Acting in one stage only keeps a laser from turning again in a later stage.
        if (stage != 0) return false;
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.DirectionalLaser);
        if (kind.Count == 0) return false;
        for (var node = kind.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (b.isMarkedTobeRemoved) continue;
            // The present rotation is excluded, so a laser at 3 is offered 0, 4 or 5.
            s_ignore[0] = b.def.rotation;
            b.def.rotation = s_prn.PickWithIgnore(s_ignore);
            if (b.bubbleView is DirectionalLaserBubbleView v && v.m_ctrlTransform != null)
                v.m_ctrlTransform.LocalRotateTo(RotationToDegree(b.def.rotation), 0.25f, RotateMode.Fast);
        }
        // True once lasers exist on the board, even if they are all marked for removal.
        return true;
    }

    public static byte NextRotation() => s_prn.PickWithIgnore(null);

    /// <summary>
    /// The view's angle runs against the rotation number: 4 becomes 360 - 240 = 120 degrees, and 0
    /// becomes 360.
    /// </summary>
    public static int RotationToDegree(int rotation) => 360 - ((rotation * 60) % 360);
}
