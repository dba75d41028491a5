using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>The aim preview: path, landing ghost and effect range.</summary>
    public PhysicsIndicatorController m_physicsIndicatorController;

    partial void BuildAimPreview(GameObject view, Canvas canvas)
    {
    }

    partial void OnAimPreview(InputData inputData, bool show, BubbleDef bubbleToShoot)
    {
        if (m_physicsIndicatorController != null) m_physicsIndicatorController.OnInput(inputData.dir, show, bubbleToShoot);
    }
}
