using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One ranked player (also the player's own fixed row): rank and emblem, nickname, score and, on monthly boards, the rank's reward.</summary>
public sealed class UIRankContent : Component
{
    /// <summary>
    /// The last rank looked up by range; those after it share a single row of the table.
    /// </summary>
    public const int RewardedRanks = 100;

    public Text? txRank, txNickName, txScore, txRewardCount;
    public Image? imgRank, imgIcon;
    public List<UISpriteSymbol> sptSymbols = new();
    public Sprite? sptDefault;
    public GameObject? imgBackGround;
    /// <summary>Watches the entry's play; shown only when a replay stands behind it.</summary>
    public Button? btWatch;
    [NonSerialized] public PRankItem? item;
    [NonSerialized] public ERankType kind;

    /// <summary>
    /// Decides whether InitData looks for a reward at all; other kinds pass null to ShowReward.
    /// </summary>
    public static bool IsMonthly(ERankType kind) => kind is ERankType.StatScoreMonth or ERankType.NoStatScoreMonth;

    public void InitData(PRankItem rankItem, ERankType kind)
    {
        item = rankItem;
        this.kind = kind;
        btWatch?.gameObject.SetActive(rankItem.replay);
        var user = UserManager.Ins;
        SetText(txRank, rankItem.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (imgRank != null) imgRank.sprite = sptSymbols.Find(s => s.rank == rankItem.rank)?.sptSymbol ?? sptDefault;
        SetText(txNickName, rankItem.nickname);
        // The star board's stored score can lag behind the player's own count.
        int score = kind == ERankType.StageStarCount && rankItem.nickname == user.userNickName ? user.rankData.stageStarCount : rankItem.score;
        SetText(txScore, string.Format("{0:#,##0}", score));
        ShowReward(IsMonthly(kind) ? RewardOf(rankItem.rank) : null);
    }

    /// <summary>The own row before the player's entry is known: no rank, no score, no reward.</summary>
    public void InitEmpty()
    {
        item = null;
        btWatch?.gameObject.SetActive(false);
        SetText(txRank, "-");
        if (imgRank != null) imgRank.sprite = sptDefault;
        SetText(txNickName, UserManager.Ins.userNickName);
        SetText(txScore, "-");
        ShowReward(null);
    }

    /// <summary>The reward of a monthly rank: the range holding it for the first hundred, the row with MinRank -1 beyond.</summary>
    public static RankReward? RewardOf(int rank)
    {
        var rows = JsonManager.Ins.GetJson<RankReward>();
        // Both ends of a range count, so a row from 2 to 10 serves rank 10 as well. Rank 100 still
        // goes by range, while rank 101 takes the row with MinRank -1. Without a matching row the
        // result is null and the reward box stays hidden.
        return rank <= RewardedRanks ? rows.Find(r => r.MinRank <= rank && rank <= r.MaxRank) : rows.Find(r => r.MinRank == -1);
    }

    private void ShowReward(RankReward? reward)
    {
        imgBackGround?.SetActive(reward != null);
        if (reward == null)
        {
            // The icon needs no reset, as it sits inside the box that was just hidden.
            SetText(txRewardCount, "");
            return;
        }
        if (imgIcon != null) imgIcon.sprite = UIFunctionLib.Ins.GetItemSprite(reward.ItemId);
        SetText(txRewardCount, string.Format("{0:#,##0}", reward.Count));
    }

    /// <summary>The watch button: the rankings download the entry's replay and play it.</summary>
    public void OnClickWatch()
    {
        if (item != null) GetComponentInParent<PopupBoxRank>()?.Watch(item, kind);
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.text = value;
    }

    public static UIRankContent Build(RectTransform parent, string name, Color back)
    {
        var rt = UiKit.Node(parent, name, Anchor.TopLeft, Vector2.Zero, new Vector2(480, 80));
        UiKit.Image(rt, "UI/Card", back);
        var row = rt.gameObject.AddComponent<UIRankContent>();
        row.imgRank = UiKit.Image(rt, "imgRank", "Rank/Default", Color.white, Anchor.Left, new Vector2(44, 0), new Vector2(60, 60));
        row.imgRank.preserveAspect = true;
        row.txRank = UiKit.Label(rt, "txRank", "", 22, Palette.Brown, Anchor.Left, new Vector2(44, -3), new Vector2(60, 40), TextAnchor.MiddleCenter, bold: true);
        row.txRank.resizeTextForBestFit = true;
        row.txRank.resizeTextMinSize = 12;
        // The longest nickname (14 letters) fits on one line at the readable size; a wider one ends in an ellipsis.
        row.txNickName = UiKit.Label(rt, "txNickName", "", 22, Palette.Brown, Anchor.Left, new Vector2(166, 0), new Vector2(168, 40), TextAnchor.MiddleLeft, bold: true);
        row.txNickName.resizeTextForBestFit = true;
        row.txNickName.resizeTextMinSize = Text.ReadableSize;
        row.txNickName.horizontalOverflow = HorizontalWrapMode.Overflow;
        row.txScore = UiKit.Label(rt, "txScore", "", 22, Palette.OrangeDark, Anchor.Right, new Vector2(-190, 0), new Vector2(80, 40), TextAnchor.MiddleRight, bold: true);
        row.txScore.resizeTextForBestFit = true;
        row.txScore.resizeTextMinSize = 12;
        var reward = UiKit.Node(rt, "imgBackGround", Anchor.Right, new Vector2(-54, 0), new Vector2(92, 56));
        UiKit.Image(reward, "UI/Pill", Palette.Cream);
        row.imgIcon = UiKit.Image(reward, "imgIcon", null, Color.white, Anchor.Left, new Vector2(22, 0), new Vector2(34, 34));
        row.imgIcon.preserveAspect = true;
        row.txRewardCount = UiKit.Label(UiKit.Fill(reward, "txRewardCount", 40, 6), "", 18, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        row.imgBackGround = reward.gameObject;
        var watch = UiKit.Node(rt, "btWatch", Anchor.Right, new Vector2(-124, 0), new Vector2(48, 48));
        var icon = UiKit.Image(watch, "Icon/Watch", Color.white, raycast: true);
        row.btWatch = watch.gameObject.AddComponent<Button>();
        row.btWatch.targetGraphic = icon;
        row.btWatch.onClick.AddPersistentListener(row, static r => r.OnClickWatch());
        watch.gameObject.SetActive(false);
        for (int rank = 1; rank <= 3; rank++) row.sptSymbols.Add(new UISpriteSymbol { rank = rank, sptSymbol = Resources.Load<Sprite>("Rank/" + rank) });
        row.sptDefault = Resources.Load<Sprite>("Rank/Default");
        return row;
    }
}
