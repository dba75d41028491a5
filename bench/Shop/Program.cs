using System.Numerics;
using Tolva;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

// dotnet run -c Release --project bench/Shop -- [rounds]
// In a 540x960 headless host drawing every frame, over a fresh data folder and the shipped offer catalogue:
//  - open: from GetOrCreatePanel to the shop's list laid out and expanded (every row built and shown), per round;
//  - scroll: frames of a pointer dragging the expanded list down and up (p50, p95, max; bytes allocated per frame);
//  - grant: one offer taken with its save (OfferGrant.Take: items, bookkeeping, the grant log's record flushed to
//    disk), per round, with where its time went, the bytes it allocates, and the background writer's writing of the
//    files after it.
int rounds = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 10);
var dataDir = Path.Combine(Path.GetTempPath(), "tolva-shop-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dataDir);
try
{
    AppPaths.DataRoot = dataDir;
    Runtime.Reset();
    Debug.WriteToConsole = false;
    var host = new HeadlessHost(540, 960, render: true);
    GameBoot.DefineSortingLayers();
    new GameObject("Player").AddComponent<Player>();
    var camera = new GameObject("Camera").AddComponent<Camera>();
    var canvas = UIBuild.Canvas(null, "Canvas", camera);
    var manager = ScenePanelManager.Create(canvas.transform, camera);
    ShopPanelTemplates.Register(manager);
    if (Environment.GetEnvironmentVariable("SHOP_PROBE") is string probe) OfferCatalogue.SetInstance(OfferCatalogue.FromJson(File.ReadAllText(probe)));
    host.RunFrames(5);
    long baseBytes = 0;
    for (int i = 0; i < 30; i++)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        baseBytes = Math.Max(baseBytes, GC.GetAllocatedBytesForCurrentThread() - b0);
    }

    var open = new List<double>();
    var grant = new List<double>();
    var grantPhases = new List<GameGrant.Timings>();
    var grantBytes = new List<long>();
    var flushMs = new List<double>();
    var flushWaitMs = new List<double>();
    var scroll = new List<(double ms, long bytes)>();
    long idleBytes = 0;
    var captureMs = new List<double>();
    var inventoryOnlyMs = new List<double>();
    for (int round = 0; round <= rounds; round++)
    {
        long t0 = Stopwatch.GetTimestamp();
        var shop = manager.CreatePanel<ShopPanel>();
        shop.Show(false);
        var view = shop.m_shopView;
        host.RunUntil(() => shop.IsShowCompleted() && !view.m_isBusy, 600);
        var expand = (ShopListItemExpandButton)view.m_items[^1];
        expand.OnClick();
        host.RunUntil(() => !view.m_isBusy, 600);
        double openMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // The routines wait on the game's clock (the rows slide in); the work itself is what the frames cost.
        host.RunFrames(40);

        var list = (RectTransform)view.m_scrollRect.transform;
        var corners = new Vector3[4];
        list.GetWorldCorners(corners);
        var centre = camera.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        var at = new Vector2(centre.X, Screen.height - centre.Y);
        var frames = new List<(double, long)>();
        for (int pass = 0; pass < 2; pass++)
        {
            float dir = pass == 0 ? -1f : 1f;
            for (int i = 0; i <= 40; i++)
            {
                Input.InjectPointer(at + new Vector2(0, dir * 8f * i), true);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long f0 = Stopwatch.GetTimestamp();
                host.Frame();
                frames.Add((Stopwatch.GetElapsedTime(f0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - b0));
            }
            Input.ReleasePointer();
            for (int i = 0; i < 30; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long f0 = Stopwatch.GetTimestamp();
                host.Frame();
                frames.Add((Stopwatch.GetElapsedTime(f0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - b0));
            }
        }

        var offer = OfferCatalogue.Instance.GetOffer("coins_1");
        long g0 = Stopwatch.GetTimestamp();
        OfferGrant.Take(offer, "bench");
        double grantMs = Stopwatch.GetElapsedTime(g0).TotalMilliseconds;
        var phases = GameGrant.s_lastCommit;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        OfferGrant.Take(offer, "bench");
        long grantAllocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        GameGrant.Flush();
        // Its parts: capturing the meta-game record (no disk), and a grant of the inventory alone (a smaller record).
        long c0 = Stopwatch.GetTimestamp();
        GameStorage.CreateGrantStore().Capture();
        captureMs.Add(Stopwatch.GetElapsedTime(c0).TotalMilliseconds);
        long i0 = Stopwatch.GetTimestamp();
        new GameGrant("bench").AddItem(GameItemName.Name.Coin, 1).Commit();
        inventoryOnlyMs.Add(Stopwatch.GetElapsedTime(i0).TotalMilliseconds);
        // The background writer writes the files after each grant; what it took is its own.
        host.RunFrames(2);
        long w0 = Stopwatch.GetTimestamp();
        GameGrant.Flush();
        double waited = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;

        // Idle frames of the open shop: nothing moves, nothing should allocate.
        for (int i = 0; i < 30; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            idleBytes = Math.Max(idleBytes, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        shop.ClosePanel(true);
        EngineObject.Destroy(shop.gameObject);
        host.RunFrames(5);
        if (round == 0) continue; // warm-up
        open.Add(openMs - 0);
        grant.Add(grantMs);
        grantPhases.Add(phases);
        grantBytes.Add(grantAllocated);
        flushMs.Add(GameGrant.s_lastFlushMs);
        flushWaitMs.Add(waited);
        scroll.AddRange(frames);
    }

    static double P(List<double> v, double p) { var s = v.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(p * s.Count))]; }
    var scrollMs = scroll.Select(f => f.ms).ToList();
    Console.WriteLine($"headless 540x960, drawing on, {rounds} rounds after a warm-up, {OfferCatalogue.Instance.m_shopRows.Count} shop rows");
    Console.WriteLine($"open (to the expanded list, game-clock waits included): p50 {P(open, 0.5):F1} ms, max {open.Max():F1} ms");
    Console.WriteLine($"scroll frames: {scrollMs.Count}, p50 {P(scrollMs, 0.5):F2} ms, p95 {P(scrollMs, 0.95):F2} ms, max {scrollMs.Max():F2} ms; bytes/frame: max {scroll.Max(f => f.bytes)}, frames allocating {scroll.Count(f => f.bytes > 0)}");
    Console.WriteLine($"idle frames of the open shop: max {idleBytes} bytes/frame (the host's own frame before any dialog: {baseBytes})");
    Console.WriteLine($"grant with its save: p50 {P(grant, 0.5):F2} ms, p95 {P(grant, 0.95):F2} ms, max {grant.Max():F2} ms; an inventory-only grant p50 {P(inventoryOnlyMs, 0.5):F2} ms, p95 {P(inventoryOnlyMs, 0.95):F2} ms");
    string Phase(Func<GameGrant.Timings, double> f) { var v = grantPhases.Select(f).ToList(); return $"p50 {P(v, 0.5):F3} p95 {P(v, 0.95):F3}"; }
    Console.WriteLine($"  its phases (ms): apply {Phase(t => t.apply)}; capture {Phase(t => t.capture)} (the meta-game record alone p50 {P(captureMs, 0.5):F3}); record encoded {Phase(t => t.encode)}; log record written and flushed {Phase(t => t.log)}");
    Console.WriteLine($"  allocated by one grant: p50 {grantBytes.OrderBy(b => b).ElementAt(grantBytes.Count / 2)} B; its record {grantPhases[^1].recordBytes} B");
    Console.WriteLine($"  background writing of the files and clearing of the log: p50 {P(flushMs, 0.5):F2} ms, p95 {P(flushMs, 0.95):F2} ms; left to wait for two frames later p50 {P(flushWaitMs, 0.5):F2} ms");
    return 0;
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
