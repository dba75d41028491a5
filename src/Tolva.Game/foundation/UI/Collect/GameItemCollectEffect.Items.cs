/*
 * Runs the reward overlay from the doubling offer to the grants reaching the player. DoubleOfferCo
 * waits for a skip or a video and sets m_doubleReward, which ItemCo reads once as it starts, so a
 * doubling counts only for grants started afterwards. ItemCo launches a FlyCo per icon towards the
 * box from GetDropBounds, waits until they have all landed or gone, and then calls Apply. The
 * flags and per-grant arrays are shared by these routines, with m_applied keeping a grant from
 * being added twice.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

// The double offer, the item routines that fly and apply each grant, and the static icon helpers.
public sealed partial class GameItemCollectEffect
{
    /// <summary>
    /// The multiplier each grant started with, by grant index; 0 means its ItemCo has not started.
    /// </summary>
    int[] m_multipliers;
    /// <summary>
    /// Indexed by the booster's enum value; null until that box is first measured.
    /// </summary>
    Bounds?[] m_boosterKindDropBounds;

    /// <summary>
    /// Ends after a usable skip or a finished video, rewarded or not, so a caller waiting on it
    /// always gets past a failed video.
    /// </summary>
    IEnumerator DoubleOfferCo()
    {
        m_doubleOfferShown = true;
        yield return null;
        var group = m_doubleTransform.GetComponent<CanvasGroup>();
        var skipGroup = m_skipDoubleButton != null ? m_skipDoubleButton.GetComponent<CanvasGroup>() : null;
        if (m_skipDoubleButton != null) m_skipDoubleButton.gameObject.SetActive(false);
        m_doubleTransform.gameObject.SetActive(true);
        Tween fade = null;
        if (group != null)
        {
            group.alpha = 0f;
            fade = group.FadeTo(1f, 0.25f);
        }
        yield return null;
        m_onShowDoubleVideoEvent?.Invoke();
        while (fade != null && fade.IsPlaying()) yield return null;

        // Cleared only after the fade-in, so presses made while the offer was still appearing do
        // not count.
        m_isDoubleClicked = false;
        m_isSkipDoubleClicked = false;
        UIAutomationLog.LogButtons(nameof(GameItemCollectEffect), m_doubleTransform.gameObject, m_canvas);
        if (m_skipDoubleButton != null)
        {
            m_skipDoubleButton.gameObject.SetActive(true);
            if (Player.GetPlayerLevel() > kSkipDelayLevel && skipGroup != null)
            {
                // Later players see the skip a moment after the offer, so the offer is read first.
                skipGroup.alpha = 0f;
                // Zero alpha alone would still let the button take presses, so both flags stay off
                // until the delayed fade completes; SkipUsable tests the same two flags.
                skipGroup.interactable = false;
                skipGroup.blocksRaycasts = false;
                skipGroup.FadeTo(1f, 0.25f).SetDelay(kSkipDelay).OnComplete(() =>
                {
                    skipGroup.interactable = true;
                    skipGroup.blocksRaycasts = true;
                });
            }
            else if (skipGroup != null)
            {
                skipGroup.alpha = 1f;
                skipGroup.interactable = true;
                skipGroup.blocksRaycasts = true;
            }
        }

        while (true)
        {
            // A press on a skip button that cannot be used yet does not count.
            if (m_isSkipDoubleClicked && !SkipUsable(skipGroup)) m_isSkipDoubleClicked = false;
            // Tested before the double button, so a usable skip wins when both were pressed in the
            // same frame.
            if (m_isSkipDoubleClicked) break;
            if (m_isDoubleClicked)
            {
                m_onClickDoubleVideoEvent?.Invoke();
                var video = RewardVideoController.GetOrCreate();
                var request = video.PlayVideo(m_videoPage, WatchVideoSource.CollectItem);
                while (!request.m_isDone) yield return null;
                // A video that fails keeps a doubling the caller's own video already earned.
                if (request.m_isRewarded)
                {
                    m_doubleReward = true;
                    m_onDoubleRewarded?.Invoke();
                }
                break;
            }
            yield return null;
        }
        // The fade-out is not awaited: the routine ends at once and the panel turns itself off
        // about a quarter of a second later.
        if (group != null) group.FadeTo(0f, 0.25f).OnComplete(() => m_doubleTransform.gameObject.SetActive(false));
        else m_doubleTransform.gameObject.SetActive(false);
    }

    /// <summary>
    /// A button without a CanvasGroup has nothing to disable it here and counts as usable.
    /// </summary>
    static bool SkipUsable(CanvasGroup skipGroup) => skipGroup == null || (skipGroup.interactable && skipGroup.blocksRaycasts);

    /// <summary>Whether the skip button of the double offer takes presses now.</summary>
    public bool IsSkipUsable() =>
        m_skipDoubleButton != null && m_skipDoubleButton.gameObject.activeInHierarchy && SkipUsable(m_skipDoubleButton.GetComponent<CanvasGroup>());

    /// <summary>How many icons fly for a grant: its count, 1 to 7, and one for unlimited-lives time.</summary>
    public static int FlyCount(GameItemName.Name name, long count)
    {
        if (name == GameItemName.Name.UnlimitedLivesTime) return 1;
        // Clamped as a long before the cast, so a huge count cannot wrap: 0 gives one icon, 3
        // gives three and 250 gives kMaxFlies.
        return (int)Math.Clamp(count, 1, kMaxFlies);
    }

    /// <summary>
    /// Plays and then applies one grant; m_runningEffectCount is raised for exactly that span, so
    /// it counts the grants still in progress.
    /// </summary>
    IEnumerator ItemCo(int index)
    {
        var grant = m_grants[index];
        m_multipliers ??= new int[m_grants.Count];
        int d = m_doubleReward ? 2 : 1;
        // Stored so that Apply adds the same amount the icons were launched for, even if
        // m_doubleReward changes during the flight.
        m_multipliers[index] = d;
        m_runningEffectCount++;
        var flies = new List<GameItemFly>();
        long count = (long)grant.value * d;
        int n = FlyCount(grant.item.itemName, count);
        var target = GetDropBounds(grant.item.itemName);
        for (int i = 0; i < n; i++)
        {
            var fly = CreateFly(grant, target);
            // Without a fly there is nothing to show, but the code below still runs and the grant
            // is applied.
            if (fly == null) break;
            fly.m_index = i;
            m_createdFlyCount++;
            fly.transform.localScale = new Vector3(0.5f * fly.m_scale, 0.5f * fly.m_scale, 1f);
            fly.transform.localPosition = m_effectTransform != null ? m_effectTransform.localPosition : Vector3.Zero;
            fly.m_isDrop = false;
            flies.Add(fly);
            StartCoroutine(FlyCo(fly, target, d));
            // Staggers the launches, so seven icons leave over 0.6 seconds instead of as one
            // clump.
            yield return new WaitForSeconds(0.1f);
        }
        while (flies.Count > 0)
        {
            // Walks backwards so a removal cannot make the loop skip an unchecked entry. A
            // destroyed icon counts as landed, or the wait would never end.
            for (int i = flies.Count - 1; i >= 0; i--)
                if (!flies[i] || flies[i].m_isDrop) flies.RemoveBySwap(i);
            if (flies.Count > 0) yield return null;
        }
        Apply(index);
        m_runningEffectCount--;
    }

    /// <summary>Adds one grant to the player: counts, or seconds for timed items (64-bit, so big grants do not wrap).</summary>
    void Apply(int index)
    {
        // Marked before anything is added, so a second call for the same grant does nothing, also
        // when the reward was already granted elsewhere.
        if (m_applied[index]) return;
        m_applied[index] = true;
        if (m_alreadyGranted || m_grantedByCaller) return;
        var grant = m_grants[index];
        // Falls back to the current doubling state for a grant applied before its ItemCo ran.
        int d = m_multipliers != null && m_multipliers[index] > 0 ? m_multipliers[index] : (m_doubleReward ? 2 : 1);
        long count = (long)grant.value * d;
        // The time is in minutes: value 2, time 15 and a doubling give 2 * 15 * 2 * 60 = 3600
        // seconds. A time of 0 gives 0, which selects the plain count below.
        long seconds = (long)grant.value * grant.time * d * 60L;
        var item = grant.item;
        // Here the value is a marker for endless lives and not an amount, so it must be caught
        // before the time branch multiplies it.
        if (item.itemName == GameItemName.Name.UnlimitedLivesTime && grant.value == LivesSystem.kUmlimitedLivesNumber)
        {
            if (LivesSystem.Instance != null) LivesSystem.Instance.SetUnlimitedLivesForever();
            else Debug.LogError("Reward overlay: unlimited lives for ever granted without a lives system");
        }
        else if (seconds <= 0) item.ChangeGameItemValue((int)Math.Clamp(count, int.MinValue, int.MaxValue));
        else item.ChangeGameItemTime(seconds);
    }

    GameItemFly CreateFly(GameItemValue grant, Bounds target)
    {
        if (m_gameItemFlyTemplate == null)
        {
            Debug.LogError("Reward overlay has no fly template");
            return null;
        }
        var go = m_gameItemFlyTemplate.Instantiate(m_flyObjectContainer);
        var fly = go != null ? go.GetComponent<GameItemFly>() : null;
        if (fly == null)
        {
            Debug.LogError("Reward overlay: the fly template made no fly");
            return null;
        }
        go.transform.localScale = Vector3.One;
        var icon = GetIcon(grant.item.itemName);
        fly.Setup(grant, icon);
        float iconWidth = icon != null && icon.size.X > 0 ? icon.size.X : 1f;
        // Fits the icon's width to the shorter side of the landing box: a 0.6 by 0.8 box and an
        // icon 1.2 wide give 0.5.
        fly.m_scale = MathF.Min(target.size.X, target.size.Y) / iconWidth;
        // Written as a negation so that NaN is caught along with zero and negative scales.
        if (!(fly.m_scale > 0)) fly.m_scale = 0.5f;
        return fly;
    }

    /// <summary>
    /// Falls back to the coin's icon, then to null, which CreateFly treats as an icon of width 1.
    /// </summary>
    Sprite GetIcon(GameItemName.Name name)
    {
        foreach (var info in m_gameItemInfos)
            if (info != null && info.name == name) return info.icon;
        Debug.LogError("Reward overlay has no icon for " + name + "; a coin flies instead");
        foreach (var info in m_gameItemInfos)
            if (info != null && info.name == GameItemName.Name.Coin) return info.icon;
        return null;
    }

    /// <summary>
    /// Moves one icon in two legs, a half-second rise while it grows to full scale and a one-second
    /// curve to the box. The icon may be destroyed during any wait, so it is tested again after
    /// each.
    /// </summary>
    IEnumerator FlyCo(GameItemFly fly, Bounds target, int d)
    {
        var tr = fly.transform;
        tr.LocalMoveTo(tr.localPosition + new Vector3(0, 0.5f, 0), 0.5f);
        tr.ScaleTo(new Vector3(fly.m_scale, fly.m_scale, 1f), 0.5f);
        while (fly && Tweens.IsTweening(tr)) yield return null;
        if (!fly) yield break;

        var from = tr.localPosition;
        var to = target.center;
        // Bends the path at 60% of the way, half a unit to either side: from (0, 0) to (0, 5) the
        // middle point is (-0.5 or 0.5, 2.8 to 3.2).
        var mid = from + (to - from) * 0.6f;
        mid.X += Engine.Random.value > 0.5f ? -0.5f : 0.5f;
        mid.Y += Engine.Random.Range(-0.2f, 0.2f);
        tr.LocalPathTo(new[] { from, mid, to }, 1f, 10);
        while (fly && Tweens.IsTweening(tr)) yield return null;
        if (!fly) yield break;

        AudioManager.PlayCollectItem();
        var grant = fly.m_gameItemValue;
        // The hint shows the whole grant's amount, so only the first icon raises it, and
        // m_coinHintShown keeps later coin grants from repeating it.
        if (fly.m_index == 0 && grant.item.itemName == GameItemName.Name.Coin && !m_coinHintShown && m_coinItemCollectAmountHint)
        {
            m_coinHintShown = true;
            m_coinItemCollectAmountHint.Show((int)Math.Clamp((long)grant.value * d, int.MinValue, int.MaxValue));
        }
        fly.Land();
    }

    /// <summary>The landing box of an item kind in the fly container's space: the top-bar counter it belongs to.</summary>
    public Bounds GetDropBounds(GameItemName.Name name)
    {
        // Each box is measured on first use and then kept, so a counter that moves later does not
        // shift the target.
        switch (name)
        {
            case GameItemName.Name.UnlimitedLivesTime: return m_unlimitedLivesDropBounds ??= ToLocal(m_livesTimeView?.m_dropTargetTransform);
            case GameItemName.Name.Lives: return m_livesDropBounds ??= ToLocal(m_livesCountView?.m_dropTargetTransform);
            case GameItemName.Name.Coin: return m_coinDropBounds ??= ToLocal(m_coinView?.m_dropTargetTransform);
        }
        // The bar shows each booster on its own, so each lands on its own icon; the four in-game boosters are cached.
        var target = m_boosterStockView != null ? m_boosterStockView.GetDropTarget(name) : null;
        // Boosters without an icon of their own share one cached box, the stock view's common
        // target.
        if (target == null || target == m_boosterStockView.m_dropTargetTransform) return m_boosterDropBounds ??= ToLocal(target);
        bool cached = name is GameItemName.Name.Bomb or GameItemName.Name.Rainbow or GameItemName.Name.Fireball or GameItemName.Name.Lightning;
        if (!cached) return ToLocal(target);
        m_boosterKindDropBounds ??= new Bounds?[GameItemName.LastIndex + 1];
        return m_boosterKindDropBounds[(int)name] ??= ToLocal(target);
    }

    Bounds ToLocal(RectTransform rect)
    {
        if (rect == null || m_flyObjectContainer == null)
        {
            Debug.LogError("Reward overlay: a counter has no landing box; icons land at the top");
            return new Bounds(new Vector3(0, 4.5f, 0), new Vector3(0.6f, 0.6f, 0));
        }
        var world = GameUtility.GetBoundsInWorld(rect);
        // The centre is converted as a point and the size as a vector, so the container's position
        // does not leak into the size; Abs below undoes a flip from negative scale.
        var c = m_flyObjectContainer.InverseTransformPoint(world.center);
        c.Z = 0;
        var s = m_flyObjectContainer.InverseTransformVector(world.size);
        return new Bounds(c, new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), 0));
    }

    /// <summary>A world object showing a UI image's sprite at the image's place and width.</summary>
    public static Transform CreateIconObject(Image image)
    {
        var go = new GameObject("RewardIcon");
        var sr = go.AddComponent<SpriteRenderer>();
        if (image == null || image.sprite == null)
        {
            Debug.LogError("Reward icon made from an image without a sprite");
            return go.transform;
        }
        sr.sprite = image.sprite;
        var b = GameUtility.GetBoundsInWorld(image.rectTransform);
        float w = image.sprite.size.X;
        // One factor for both axes keeps the sprite's proportions: an image 2 units wide with a
        // sprite 0.5 wide gives 4.
        float s = w > 0 ? b.size.X / w : 1f;
        go.transform.localScale = new Vector3(s, s, 1f);
        go.transform.position = new Vector3(b.center.X, b.center.Y, 0f);
        return go.transform;
    }

    /// <summary>One object at the centre of the icons' positions, holding them where they are.</summary>
    public static Transform CombineIcon(List<Transform> icons)
    {
        var go = new GameObject("RewardIcons");
        if (icons == null || icons.Count == 0) return go.transform;
        // Starts at the first icon, since a default box would pull the world origin in. The centre
        // is the middle of the extremes, not the average: x positions 0, 1 and 4 give 2.
        var b = new Bounds(icons[0].position, Vector3.Zero);
        for (int i = 1; i < icons.Count; i++) b.Encapsulate(icons[i].position);
        go.transform.position = b.center;
        // Parented only after the group was placed; moving it afterwards would drag the icons
        // along.
        foreach (var icon in icons) icon.SetParent(go.transform, true);
        return go.transform;
    }
}
