using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The screen "bundles": one bundle at a time as a list of its packs. The paging buttons slide the old list out
/// and the next bundle's list in, with a second container so both are on screen during the slide. Rows come
/// from one pool per bundle, made from the bundle's own row template. A row of an open pack opens its level
/// list; a row of a pack still to be bought opens the unlock popup. The left button is off on the first bundle
/// and the right one on the last, so the bundle index never leaves the catalogue. Left and Right page too (one
/// press during a slide is kept and turns the page when the slide ends; taps on the buttons then are dropped), and
/// the digits 1 to 9 choose the bundle's packs. Rows take no taps while the pages move.
/// </summary>
public sealed class BundleScreen : Screen
{
    [Setting] public Button? leftBundleButton;
    [Setting] public Button? rightBundleButton;

    /// <summary>The content container of the pack list.</summary>
    [Setting] public RectTransform? packListContainer;

    [Setting] public ScrollView? packListScrollRect;

    /// <summary>Seconds of a page slide.</summary>
    public const float SlideDuration = 0.5f;

    /// <summary>Alpha of a paging button that cannot be used.</summary>
    public const float DisabledButtonAlpha = 0.3f;

    private readonly List<ObjectPool?> packListPools = [];
    private RectTransform? packListContainerClone;
    private int currentBundleIndex = -1;
    private int previousBundleIndex = -1;
    private bool isAnimatingContainers;
    private float slideOutTo;
    private int pendingKeyTurn;
    private GameEventManager? events;

    /// <summary>The container now showing the current bundle.</summary>
    public RectTransform? ActivePackListContainer { get; private set; }

    /// <summary>The other container: the one that slides in at the next page turn.</summary>
    public RectTransform? NonActivePackListContainer =>
        ActivePackListContainer == packListContainerClone ? packListContainer : packListContainerClone;

    public int CurrentBundleIndex => currentBundleIndex;

    public bool IsAnimatingContainers => isAnimatingContainers;

    public BundleInfo? CurrentBundle =>
        GameManager.Instance is { } game && currentBundleIndex >= 0 && currentBundleIndex < game.BundleInfos.Count
            ? game.BundleInfos[currentBundleIndex]
            : null;

    /// <summary>One pool per bundle, in catalogue order; none for a bundle without a row template.</summary>
    public IReadOnlyList<ObjectPool?> PackListPools => packListPools;

    public override void Initialize()
    {
        base.Initialize();
        if (packListContainer == null || packListScrollRect == null)
        {
            Logger.LogError(nameof(BundleScreen), "Initialize | The pack list container and scroll view must be set");
            return;
        }

        var poolContainer = ObjectPool.CreatePoolContainer(SceneObject, "pool_container");
        packListContainerClone = SceneObject.Clone(packListContainer.SceneObject, packListContainer.SceneObject.Parent).Rect;
        packListContainerClone.SceneObject.Name = packListContainer.SceneObject.Name + "_clone";

        var game = GameManager.Instance;
        var bundles = game != null ? game.BundleInfos : [];
        packListPools.Clear();
        foreach (var bundle in bundles)
        {
            if (bundle.packListItemTemplate == null)
            {
                Logger.LogError(nameof(BundleScreen), "Initialize | The bundle " + bundle.bundleName + " has no pack row template; its packs are not listed");
                packListPools.Add(null);
                continue;
            }

            packListPools.Add(new ObjectPool(bundle.packListItemTemplate, 1, poolContainer, ObjectPool.PoolBehaviour.SceneObject));
        }

        previousBundleIndex = -1;
        SetBundleIndex(0);
        ActivePackListContainer = packListContainer;

        leftBundleButton?.onClick.AddListener(OnLeftButtonClicked);
        rightBundleButton?.onClick.AddListener(OnRightButtonClicked);
        UpdatePagingButtons();

        // A pack chosen elsewhere (the level-complete popup of a level started from Play) brings its bundle up.
        events = GameEventManager.Instance;
        events?.RegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
    }

    protected override void OnDestroy()
    {
        if (events != null && IsLive(events))
        {
            events.UnRegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
        }

        events = null;
    }

    /// <summary>The normal show, then the current bundle's list is rebuilt so lock states and progress are current.</summary>
    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        pendingKeyTurn = 0;
        UpdateUI(animate: false);
    }

    public void OnLeftButtonClicked() => Page(-1);

    public void OnRightButtonClicked() => Page(+1);

    /// <summary>Click callback of every pack row; <paramref name="data"/> is the row's pack.</summary>
    public void OnPackItemSelected(int index, object? data)
    {
        _ = index;
        if (isAnimatingContainers || data is not PackInfo pack || GameManager.Instance is not { } game)
        {
            return;
        }

        if (!game.IsPackLocked(pack))
        {
            GameEventManager.Instance?.SendEvent(GameEventManager.PackSelectedEventId, [pack]);
            ScreenManager.Instance?.Show(ScreenIds.PackLevels);
            return;
        }

        PopupManager.Instance?.Show(PopupIds.PurchasePack, [CurrentBundle, pack], OnPurchasePackPopupClosed);
    }

    /// <summary>Close callback of the unlock popup: a confirmed unlock is paid and opens the pack's levels.</summary>
    public void OnPurchasePackPopupClosed(bool cancelled, object?[]? outData)
    {
        if (cancelled || outData is not { Length: > 0 } || outData[0] is not PackInfo pack || GameManager.Instance is not { } game)
        {
            return;
        }

        // Too few coins: the currency manager opens its not-enough popup; the row stays as it is.
        if (!game.TryUnlockPackWithCoins(pack))
        {
            return;
        }

        UpdateUI(animate: false);
        GameEventManager.Instance?.SendEvent(GameEventManager.PackSelectedEventId, [pack]);
        ScreenManager.Instance?.Show(ScreenIds.PackLevels);
    }

    protected override void Update()
    {
        if (!ScreenKeys.IsShowingWithoutPopup(this))
        {
            return;
        }

        var key = Input.GetKeyDown(Key.Left) ? -1 : Input.GetKeyDown(Key.Right) ? +1 : 0;
        if (key != 0 && isAnimatingContainers)
        {
            pendingKeyTurn = key;
        }
        else if (key == 0 && pendingKeyTurn != 0 && !isAnimatingContainers)
        {
            key = pendingKeyTurn;
            pendingKeyTurn = 0;
        }

        if (key < 0 && !isAnimatingContainers && leftBundleButton is { } left && left.IsInteractable())
        {
            OnLeftButtonClicked();
        }
        else if (key > 0 && !isAnimatingContainers && rightBundleButton is { } right && right.IsInteractable())
        {
            OnRightButtonClicked();
        }
        else if (ScreenKeys.DigitDown() is > 0 and int n && !isAnimatingContainers && CurrentBundle is { } bundle && n <= bundle.packInfos.Count)
        {
            OnPackItemSelected(n - 1, bundle.packInfos[n - 1]);
        }
    }

    private void Page(int step)
    {
        var count = GameManager.Instance?.BundleInfos.Count ?? 0;
        var target = currentBundleIndex + step;
        if (isAnimatingContainers || target < 0 || target >= count)
        {
            return;
        }

        previousBundleIndex = currentBundleIndex;
        SetBundleIndex(target);
        UpdatePagingButtons();
        UpdateUI(animate: true);
    }

    private void SetBundleIndex(int index)
    {
        currentBundleIndex = index;
        if (CurrentBundle is { } bundle)
        {
            GameEventManager.Instance?.SendEvent(GameEventManager.BundleSelectedEventId, [bundle]);
        }
    }

    private void OnPackSelected(string eventId, object[] data)
    {
        if (data is not { Length: > 0 } || data[0] is not PackInfo pack || GameManager.Instance is not { } game
            || CurrentBundle?.packInfos.Contains(pack) == true || isAnimatingContainers)
        {
            return;
        }

        for (var i = 0; i < game.BundleInfos.Count; i++)
        {
            if (game.BundleInfos[i].packInfos.Contains(pack))
            {
                previousBundleIndex = currentBundleIndex;
                SetBundleIndex(i);
                UpdatePagingButtons();
                UpdateUI(animate: false);
                return;
            }
        }
    }

    /// <summary>Rebuilds the current bundle's rows, in place or sliding in beside the old list.</summary>
    private void UpdateUI(bool animate)
    {
        var target = animate ? NonActivePackListContainer : ActivePackListContainer;
        var active = ActivePackListContainer;
        if (target == null || active == null || packListScrollRect == null)
        {
            return;
        }

        if (!animate)
        {
            EndSlide();
        }

        ObjectPool.ReturnChildObjectsToPool(target.SceneObject);
        var bundle = CurrentBundle;
        var pool = currentBundleIndex >= 0 && currentBundleIndex < packListPools.Count ? packListPools[currentBundleIndex] : null;
        if (bundle != null && pool != null)
        {
            foreach (var pack in bundle.packInfos)
            {
                var row = pool.GetObject<PackListItem>(target.SceneObject);
                if (row == null)
                {
                    continue;
                }

                row.SceneObject.SetAsLastSibling();
                row.Setup(pack);
                row.Data = pack;
                row.OnListItemClicked = OnPackItemSelected;
            }
        }

        packListScrollRect.content = target;
        packListScrollRect.StopMovement();
        target.AnchoredPosition = target.AnchoredPosition with { Y = 0f };
        LayoutRebuilder.ForceRebuildImmediate(target);

        if (animate)
        {
            packListScrollRect.Enabled = false;
            isAnimatingContainers = true;
            var w = RectT.Rect.Width;
            var backwards = previousBundleIndex > currentBundleIndex;
            slideOutTo = backwards ? w : -w;
            Slide(active, 0f, slideOutTo, null);
            Slide(target, backwards ? -w : w, 0f, _ => EndSlide());
        }
        else
        {
            target.AnchoredPosition = target.AnchoredPosition with { X = 0f };
        }

        ActivePackListContainer = target;
    }

    // The slide's end: reached, or cut short by a rebuild in place (the screen shown again, a pack bought), which
    // puts both lists where the slide would have left them; either way the list scrolls again and pages turn.
    private void EndSlide()
    {
        if (!isAnimatingContainers)
        {
            return;
        }

        isAnimatingContainers = false;
        if (NonActivePackListContainer is { } outgoing)
        {
            UIAnimation.DestroyAllAnimations(outgoing.SceneObject);
            outgoing.AnchoredPosition = outgoing.AnchoredPosition with { X = slideOutTo };
        }

        if (ActivePackListContainer is { } incoming)
        {
            UIAnimation.DestroyAllAnimations(incoming.SceneObject);
            incoming.AnchoredPosition = incoming.AnchoredPosition with { X = 0f };
        }

        if (packListScrollRect != null)
        {
            packListScrollRect.Enabled = true;
        }
    }

    private void UpdatePagingButtons()
    {
        var count = GameManager.Instance?.BundleInfos.Count ?? 0;
        SetPagingButton(leftBundleButton, currentBundleIndex > 0);
        SetPagingButton(rightBundleButton, currentBundleIndex < count - 1);
    }

    private static void SetPagingButton(Button? button, bool usable)
    {
        if (button == null)
        {
            return;
        }

        button.interactable = usable;
        if (button.GetComponent<GroupFade>() is { } fade)
        {
            fade.Alpha = usable ? 1f : DisabledButtonAlpha;
        }
    }

    private static void Slide(RectTransform rect, float from, float to, Action<SceneObject>? finished)
    {
        var anim = UIAnimation.PositionX(rect, from, to, SlideDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startDelay = 0f;
        anim.startOnFirstFrame = false;
        anim.loopType = UIAnimation.LoopType.None;
        anim.OnAnimationFinished = finished;
        anim.Play();
    }
}
