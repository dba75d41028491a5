/*
 * Base of the presentation tests. xUnit builds a new instance for each test case, so the
 * constructor's reset, root and factory precede the test body and Dispose follows it. Logged
 * errors are gathered in a list; nothing here fails on them, so a test that cares must assert on
 * it.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Presentation;

/// <summary>A fresh runtime with a headless host, a factory, an effect manager and the captured error log.</summary>
public abstract class PresentationFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly BubbleFactory factory;
    protected readonly List<string> errors = new();
    protected readonly Transform root;

    protected PresentationFixture()
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        // The event is static, so Dispose has to unsubscribe, or this instance would go on
        // collecting errors from later tests.
        Debug.LogReceived += OnLog;
        host = new HeadlessHost();
        root = new GameObject("Root").transform;
        factory = new GameObject("Factory", root).AddComponent<BubbleFactory>();
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error || level == LogLevel.Exception) errors.Add(text);
    }

    protected BubbleView View(BubblePrefab.Type kind, byte color = 1, BubbleTagDef.Tag tags = BubbleTagDef.Tag.None) =>
        factory.CreateBubbleViewFromPool(new BubbleDef { prefabType = kind, color = color, tags = tags }, root, true);

    protected void Pool(BubblePrefab.Type kind, int max, int preload = 0)
    {
        // Slots are numbered from the kind's value minus one, so the kind with value 1 uses slot
        // 0. The whole context of that kind is replaced.
        factory.m_pools[(int)kind - 1] = new BubbleFactory.BubblePoolContext
        {
            maxCount = max, preloadCount = preload, bubbleDef = new BubbleDef { prefabType = kind },
        };
    }

    public void Dispose() => Debug.LogReceived -= OnLog;
}
