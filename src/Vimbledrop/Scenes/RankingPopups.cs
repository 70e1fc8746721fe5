/*
 * Builds the ranking popup with its score, archive and daily pages, and the record book with ball
 * counts, a score chart and recent games. Both start from Popups.Frame and get their scrolling
 * lists from List, which makes a row template with Row and gives it to a CustomListAdapter. The
 * ranking adds the player's own row under each list through Mine, and one name editor shared by
 * the three pages. As in Popups, widgets come first, then the popup script that receives them,
 * then the click handlers taken from that script. No rows or scores are filled in here; the
 * scripts get empty labels and hidden parts to work with.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>The ranking popup, the record book and the row both of their lists are made of.</summary>
public static class RankingPopups
{
    /// <summary>
    /// Goes through List to both the row template and the adapter's default item size, so the two
    /// agree. This one serves the three ranking lists, LogRowHeight the record book's.
    /// </summary>
    public const float RowHeight = 96;
    public const float LogRowHeight = 88;

    private static Color RowTint => Color.FromHex("#FFFDF8");
    private static Color MineTint => Color.FromHex("#FFE9B8");
    private static Color ScoreTint => Palette.RoseInk;
    // On the own row's warmer tint the score takes a deeper rose (4.5:1 at least).
    private static Color MineScoreTint => Color.FromHex("#B02A4C");
    private static Color TabOff => Color.FromHex("#D9CDD1");
    private static Color ArchiveTint => Color.FromHex("#23784A");

    /// <summary>
    /// One list row: the medal with the place on it, the name, and two value areas (score, merges)
    /// that the row script shows one at a time.
    /// </summary>
    public static Template Row(float height, bool watchable = false) => new(watchable ? "DailyRow" : "RankRow", go =>
    {
        var root = (RectTransform)go.transform;
        root.sizeDelta = new Vector2(0, height);
        var bg = Ui.Panel("Back", root, Vector2.Zero, Vector2.Zero, RowTint, scale: 0.6f);
        bg.rectTransform.Stretch();
        // Has to follow Stretch: under stretched anchors this is a difference from the parent's
        // size, here a margin of 6 units at the sides and 5 above and below.
        bg.rectTransform.sizeDelta = new Vector2(-12, -10);
        var medalSize = height - 22;
        var medal = Ui.Image("Medal", root, null, Vector2.Zero, new Vector2(medalSize, medalSize));
        medal.preserveAspect = true;
        Left(medal.rectTransform, 24);
        // Half the medal is too low for the number at both heights in use: a row of 96 has a medal
        // of 74 and half is 37, a row of 88 has 66 and 33. So the floor of 40 applies to both.
        var rank = Ui.Label("Rank", medal.transform, "", new Vector2(0, 2), new Vector2(medalSize * 0.8f, MathF.Max(medalSize * 0.5f, 40)), 32, Color.White);
        rank.outlineColor = Palette.MedalNumberOutline;
        rank.outlineWidth = 2;
        // A watchable row keeps the right end for its button: the name and the score move up to it.
        var watchRoom = watchable ? WatchSize + 20 : 0;
        // The widths fit a row of 674, the viewport of a list 730 wide. The name starts at 40 + 74
        // = 114 and ends at 454, or at 438 when watchable. The score area starts at 674 - 26 - 190
        // = 458, or at 674 - 102 - 130 = 442, so 4 units stay free either way.
        var name = Ui.Label("Name", root, "", Vector2.Zero, new Vector2(watchable ? 324 : 340, height * 0.6f), 32, Palette.Ink, align: TextAnchor.MiddleLeft);
        Left(name.rectTransform, 40 + medalSize);
        var scoreWidth = watchable ? 130 : 190;
        var areaScore = Ui.Rect("AreaScore", root, Vector2.Zero, new Vector2(scoreWidth, height));
        Right(areaScore, 26 + watchRoom);
        var score = Ui.Label("Score", areaScore, "", Vector2.Zero, new Vector2(scoreWidth, height * 0.6f), 34, ScoreTint, align: TextAnchor.MiddleRight);
        // Stays null in a plain row, and RankScript is then given null as m_watch.
        Button? watch = null;
        if (watchable)
        {
            watch = Ui.IconButton("Watch", root, Vector2.Zero, WatchSize, "icon_play", Palette.Orange);
            Right((RectTransform)watch.transform, 20);
            // Hidden in the template, so a daily row shows no button until it is switched on.
            watch.gameObject.SetActive(false);
        }
        var areaArchive = Ui.Rect("AreaArchive", root, Vector2.Zero, new Vector2(190, height));
        Right(areaArchive, 26);
        // A small top-level ball beside the count: the merges the row counts.
        var ball = Ui.Image("Ball", areaArchive, "ball", new Vector2(-30, 0), new Vector2(40, 40), Palette.Balls[10]);
        Ui.Image("Face", ball.transform, "ball_overlay", Vector2.Zero, new Vector2(40, 40));
        var archive = Ui.Label("Archive", areaArchive, "", new Vector2(50, 0), new Vector2(90, height * 0.6f), 34, ArchiveTint, align: TextAnchor.MiddleRight);
        // Both value areas start hidden, so a row that has not been filled shows neither.
        areaScore.gameObject.SetActive(false);
        areaArchive.gameObject.SetActive(false);
        go.AddComponent<RankScript>(r =>
        {
            r.m_imgRank = medal;
            r.m_txtRank = rank;
            r.m_txtName = name;
            r.m_areaScore = areaScore.gameObject;
            r.m_areaArchive = areaArchive.gameObject;
            r.m_txtScore = score;
            r.m_txtArchive = archive;
            r.m_watch = watch;
        });
        // Comes after AddComponent above, since the handler belongs to the RankScript just added.
        if (watch != null) watch.onClick.AddListener(go.GetComponent<RankScript>()!.OnClickWatch);
    });

    /// <summary>The round watch button of a daily drop row.</summary>
    public const float WatchSize = 56;

    /// <summary>
    /// Anchor and pivot both go to the middle of the left edge, so inset is the distance between
    /// the parent's left edge and the element's own, whatever its width. The vertical offset is
    /// reset to 0; a shift up or down has to be applied afterwards, as Mine does for its pill.
    /// </summary>
    private static void Left(RectTransform rt, float inset)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(inset, 0);
    }

    /// <summary>
    /// Mirror of Left: inset counts inwards from the right edge, hence the minus sign. An inset of
    /// 20 on a button 56 wide takes up the last 76 units of the row.
    /// </summary>
    private static void Right(RectTransform rt, float inset)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(1, 0.5f);
        rt.anchoredPosition = new Vector2(-inset, 0);
    }

    /// <summary>A list in a soft white box: viewport, content, scrollbar, and the adapter (on the box).</summary>
    private static CustomListAdapter List(string name, Transform parent, Vector2 pos, Vector2 size, float rowHeight, bool watchable = false)
    {
        Ui.Shadow(parent, pos, size, 0.18f);
        var box = Ui.Panel(name, parent, pos, size, Color.FromHex("#F7ECE4"), scale: 0.8f).rectTransform;
        // Moved left and narrowed to leave room for the scrollbar. In a box 730 wide it is 674
        // wide and spans -351 to 323; the track, centred at 341, starts at 333, 10 units further
        // on.
        var viewport = Ui.Rect("Viewport", box, new Vector2(-14, 0), new Vector2(size.X - 56, size.Y - 24));
        viewport.gameObject.AddComponent<RectMask2D>();
        // An invisible surface that takes raycasts, so the viewport can be touched also where no
        // row lies.
        viewport.gameObject.AddComponent<Image>(i => { i.color = Color.Clear; i.raycastTarget = true; });
        // Has no size of its own here; the adapter receives it together with the viewport.
        var content = Ui.Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        var track = Ui.Panel("Scrollbar", box, new Vector2(size.X / 2 - 24, 0), new Vector2(16, size.Y - 44), Palette.Ink with { a = 0.1f }, scale: 0.2f);
        track.raycastTarget = true;
        var handle = Ui.Panel("Handle", track.transform, Vector2.Zero, new Vector2(16, 60), Color.FromHex("#FF9EB4"), scale: 0.2f);
        var bar = track.gameObject.AddComponent<Scrollbar>(s => s.handleRect = handle.rectTransform);
        return box.gameObject.AddComponent<CustomListAdapter>(a =>
        {
            a.Parameters = new ListParams
            {
                ItemPrefab = Row(rowHeight, watchable),
                Content = content,
                Viewport = viewport,
                DefaultItemSize = rowHeight,
                Scrollbar = bar,
            };
        });
    }

    /// <summary>
    /// The parts of an own row that Ranking passes to PopupRanking or connects to handlers. The
    /// mark is null except on the daily page.
    /// </summary>
    private sealed record MineRow(Image medal, Text rank, Text name, Text score, Button row, Button edit, Text? mark);

    private enum PageKind { Score, Archive, Daily }

    /// <summary>
    /// Builds the player's own row below a list. Score and daily rows share medal and score colour,
    /// and the archive row has its own; the daily row also gets the pill.
    /// </summary>
    private static MineRow Mine(Transform parent, Vector2 pos, Vector2 size, PageKind kind)
    {
        bool archive = kind == PageKind.Archive;
        Ui.Shadow(parent, pos, size, 0.22f);
        var bg = Ui.Panel(kind switch { PageKind.Archive => "MyArchive", PageKind.Daily => "MyDaily", _ => "MyScore" }, parent, pos, size, MineTint, scale: 0.7f);
        bg.raycastTarget = true;
        var rt = bg.rectTransform;
        var medalSize = size.Y - 24;
        var medal = Ui.Image("Medal", rt, archive ? "rank_archive_mine" : "rank_score_mine", Vector2.Zero, new Vector2(medalSize, medalSize));
        medal.preserveAspect = true;
        Left(medal.rectTransform, 20);
        var rank = Ui.Label("Rank", medal.transform, "-", new Vector2(0, 2), new Vector2(medalSize * 0.8f, medalSize * 0.5f), 32, Color.White);
        rank.outlineColor = Palette.MedalNumberOutline;
        rank.outlineWidth = 2;
        var name = Ui.Label("Name", rt, "", Vector2.Zero, new Vector2(320, size.Y * 0.5f), 34, Palette.Ink, align: TextAnchor.MiddleLeft);
        Left(name.rectTransform, 36 + medalSize);
        var score = Ui.Label("Score", rt, "", Vector2.Zero, new Vector2(170, size.Y * 0.5f), 36, archive ? ArchiveTint : MineScoreTint, align: TextAnchor.MiddleRight);
        // Leaves room for the edit button, which takes 20 + 72 = 92 units at the right end. In a
        // row 730 wide the score spans 450 to 620, just past the name, which ends at 36 + 92 + 320
        // = 448.
        Right(score.rectTransform, 110);
        var edit = Ui.IconButton("EditName", rt, Vector2.Zero, 72, "icon_edit", Palette.Blue);
        Right((RectTransform)edit.transform, 20);
        // The daily drop's own score may wait to be checked, or have been refused: a small pill under the name says so.
        Text? mark = null;
        if (kind == PageKind.Daily)
        {
            // The name moves up over the pill while it is shown (PopupRanking.SetMark).
            name.rectTransform.sizeDelta = new Vector2(320, 50);
            var pill = Ui.Panel("Mark", rt, Vector2.Zero, new Vector2(320, 44), MarkTint, scale: 0.3f).rectTransform;
            Left(pill, 30 + medalSize);
            // Added after Left, which sets the vertical position to 0. The pill then spans -50 to
            // -6 in a row whose lower edge is at -58.
            pill.anchoredPosition += new Vector2(0, -28);
            mark = Ui.Localized("Label", pill, Terms.Replay_Pending, new Vector2(0, 1), new Vector2(306, 42), 32, Color.White, align: TextAnchor.MiddleCenter);
            mark.outlineColor = Palette.ButtonLabelOutline;
            mark.outlineWidth = 2;
            // The pill is switched off, not its text. PopupRanking gets only the text, so the pill
            // is reached as its parent.
            pill.gameObject.SetActive(false);
        }
        // Makes the whole row clickable; the edit button keeps its own handler.
        var row = Ui.MakeButton(bg.gameObject);
        row.pressedScale = 0.98f;
        return new MineRow(medal, rank, name, score, row, edit, mark);
    }

    private static Color MarkTint => Color.FromHex("#8A5468");

    public static Template Ranking() => new("PopupRanking", go =>
    {
        var panel = Popups.Frame(go, Terms.Ranking_Title, new Vector2(800, 1380));
        // Three tabs across the panel; a label too long for one line takes two.
        var tabScore = Tab("TabScore", panel, -1, Palette.Orange, Terms.Tab_Score);
        var tabArchive = Tab("TabArchive", panel, 0, Palette.Green, Terms.Tab_Archive);
        var tabDaily = Tab("TabDaily", panel, 1, DailyTint, Terms.Tab_Daily);

        // Builds one page: list, hidden "empty" line and own row, handed back through the out
        // parameters. From top to bottom the list spans 480 to -400, the own row -434 to -550 and
        // the Close button -574 to -670, inside a panel that ends at -690. A change to one height
        // has to be made up for in the others.
        CustomListAdapter Page(string name, PageKind kind, out MineRow mine, out GameObject page, out GameObject empty)
        {
            var root = Ui.Stretch(name, panel);
            var list = List(kind switch { PageKind.Archive => "ArchiveList", PageKind.Daily => "DailyList", _ => "ScoreList" }, root,
                new Vector2(0, 40), new Vector2(730, 880), RowHeight, watchable: kind == PageKind.Daily);
            // The adapter starts disabled and its scrollbar hidden, so the list does nothing until
            // it is switched on.
            list.enabled = false;
            list.Parameters.Scrollbar!.gameObject.SetActive(false);
            var line = Ui.Localized("Empty", list.transform, Terms.Ranking_Empty, new Vector2(0, 60), new Vector2(600, 120), 32, Palette.Ink with { a = 0.8f });
            line.shrinkToFit = true;
            empty = line.gameObject;
            empty.SetActive(false); // until an answer says the list is empty
            mine = Mine(root, new Vector2(0, -492), new Vector2(730, 116), kind);
            page = root.gameObject;
            return list;
        }
        // The three pages lie on top of each other and are all left active here. PopupRanking gets
        // the page objects and has to show one at a time.
        var scoreList = Page("ScorePage", PageKind.Score, out var myScore, out var scorePage, out var scoreEmpty);
        var archiveList = Page("ArchivePage", PageKind.Archive, out var myArchive, out var archivePage, out var archiveEmpty);
        var dailyList = Page("DailyPage", PageKind.Daily, out var myDaily, out var dailyPage, out var dailyEmpty);
        var close = Ui.TextButton("Close", panel, new Vector2(0, -622), new Vector2(320, 96), Palette.Green, Terms.Close);

        // The name editor covers the popup while it is open.
        var editor = Ui.Stretch("NameEditor", go.transform);
        var dim = Ui.Image("Dim", editor, null, Vector2.Zero, Vector2.Zero, new Color(0.18f, 0.08f, 0.14f, 0.45f), raycast: true);
        dim.rectTransform.Stretch();
        Ui.Shadow(editor, new Vector2(0, 60), new Vector2(660, 460), 0.35f);
        var box = Ui.Panel("Box", editor, new Vector2(0, 60), new Vector2(660, 460), Palette.Cream).rectTransform;
        Ui.Localized("Title", box, Terms.Edit_Name_Title, new Vector2(0, 170), new Vector2(560, 60), 40, Palette.Ink);
        var fieldBg = Ui.Panel("Field", box, new Vector2(0, 60), new Vector2(560, 96), Color.White, scale: 0.7f);
        fieldBg.raycastTarget = true;
        // Left-aligned, so the caret of an empty field sits just before the hint.
        var typed = Ui.Label("Text", fieldBg.transform, "", Vector2.Zero, new Vector2(510, 70), 38, Palette.Ink, bold: false, align: TextAnchor.MiddleLeft);
        // Its left edge is 16 - 239 = -223 against -255 for the typed text, which leaves 32 units
        // for the caret; both end at 255.
        var placeholder = Ui.Localized("Placeholder", fieldBg.transform, Terms.Name_Hint, new Vector2(16, 0), new Vector2(478, 70), 32, Palette.Ink with { a = 0.4f }, bold: false, align: TextAnchor.MiddleLeft);
        var field = fieldBg.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = typed;
            f.placeholder = placeholder;
            f.characterLimit = 64;
        });
        var message = Ui.Label("Message", box, "", new Vector2(0, -30), new Vector2(600, 50), 28, Color.FromHex("#E0556E"), bold: true);
        var save = Ui.TextButton("Save", box, new Vector2(130, -145), new Vector2(230, 90), Palette.Green, Terms.Name_Save);
        var cancel = Ui.TextButton("Cancel", box, new Vector2(-130, -145), new Vector2(230, 90), Palette.Grey, Terms.Name_Cancel);

        var popup = go.AddComponent<PopupRanking>(p =>
        {
            p.m_scoreList = scoreList;
            p.m_archiveList = archiveList;
            p.m_imgMyScoreRank = myScore.medal;
            p.m_txtMyScoreRank = myScore.rank;
            p.m_txtMyScoreName = myScore.name;
            p.m_txtMyScoreScore = myScore.score;
            p.m_imgMyArchiveRank = myArchive.medal;
            p.m_txtMyArchiveRank = myArchive.rank;
            p.m_txtMyArchiveName = myArchive.name;
            p.m_txtMyArchiveScore = myArchive.score;
            p.m_dailyList = dailyList;
            p.m_imgMyDailyRank = myDaily.medal;
            p.m_txtMyDailyRank = myDaily.rank;
            p.m_txtMyDailyName = myDaily.name;
            p.m_txtMyDailyScore = myDaily.score;
            p.m_txtMyDailyMark = myDaily.mark;
            p.m_scoreEmpty = scoreEmpty;
            p.m_archiveEmpty = archiveEmpty;
            p.m_dailyEmpty = dailyEmpty;
            p.m_scorePage = scorePage;
            p.m_archivePage = archivePage;
            p.m_dailyPage = dailyPage;
            p.m_tabScore = tabScore.GetComponent<Image>();
            p.m_tabArchive = tabArchive.GetComponent<Image>();
            p.m_tabDaily = tabDaily.GetComponent<Image>();
            // The same colours the tabs are built with. If they differed, a tab would change its
            // shade the first time the popup coloured it as selected.
            p.m_tabScoreOn = Palette.Orange;
            p.m_tabArchiveOn = Palette.Green;
            p.m_tabDailyOn = DailyTint;
            p.m_tabOff = TabOff;
            p.m_nameEditor = editor.gameObject;
            p.m_nameField = field;
            p.m_nameMessage = message;
        });
        tabScore.onClick.AddListener(popup.OnClickTabScore);
        tabArchive.onClick.AddListener(popup.OnClickTabArchive);
        tabDaily.onClick.AddListener(popup.OnClickTabDaily);
        myScore.row.onClick.AddListener(popup.OnClickMyScore);
        myArchive.row.onClick.AddListener(popup.OnClickMyArchive);
        myDaily.row.onClick.AddListener(popup.OnClickMyDaily);
        // The three edit buttons open the same editor, so there is one name field and one message
        // for the whole popup.
        myScore.edit.onClick.AddListener(popup.OnClickEditName);
        myArchive.edit.onClick.AddListener(popup.OnClickEditName);
        myDaily.edit.onClick.AddListener(popup.OnClickEditName);
        close.onClick.AddListener(popup.OnClickResume);
        save.onClick.AddListener(popup.OnClickSaveName);
        cancel.onClick.AddListener(popup.OnClickCancelName);
        // Switched off last, once its field and buttons are connected; the popup holds the object
        // as m_nameEditor.
        editor.gameObject.SetActive(false);
    });

    private static Color DailyTint => Palette.Sky;

    /// <summary>One of the ranking's three tabs (column −1, 0 or 1): a coloured button whose label may take two lines.</summary>
    private static Button Tab(string name, Transform panel, int column, Color color, string term)
    {
        var size = new Vector2(244, 100);
        // Tabs are 244 wide and 252 apart, so 8 units separate them and the three take 748 of the
        // panel's 800.
        var tab = Ui.TextButton(name, panel, new Vector2(column * 252, 540), size, color, term);
        // Relies on Ui.TextButton naming its text child "Label"; under another name Find would
        // return nothing and the next line would throw.
        var label = (RectTransform)tab.transform.Find("Label")!;
        // With 220 by 86 units, two lines at font size 31 have room.
        label.sizeDelta = new Vector2(size.X - 24, size.Y - 14);
        label.GetComponent<Text>()!.fontSize = 31;
        return tab;
    }

    public static Template Archive() => new("PopupArchive", go =>
    {
        var panel = Popups.Frame(go, Terms.Archive_Title, new Vector2(800, 1420));
        Ui.Localized("CountsLabel", panel, Terms.Merged_Balls, new Vector2(0, 604), new Vector2(640, 50), 32, Palette.Ink);
        var counts = new List<Text>();
        // Six cards for levels 6 to 11, three to a row. For i = 4 the level is 10, the column 4 %
        // 3 = 1 and the row 4 / 3 = 1 by whole-number division, so the card sits at (0, 348).
        for (int i = 0; i < 6; i++)
        {
            int level = 6 + i;
            var pos = new Vector2(-244 + (i % 3) * 244, 500 - (i / 3) * 152);
            Ui.Shadow(panel, pos, new Vector2(220, 140), 0.16f);
            var card = Ui.Panel($"Count{level}", panel, pos, new Vector2(220, 140), Color.White, scale: 0.7f).rectTransform;
            var ball = Ui.Image("Ball", card, "ball", new Vector2(-54, 0), new Vector2(100, 100), Palette.Balls[level - 1]);
            Templates.NumberFace(ball.rectTransform, level, 100);
            var count = Ui.Label("Count", card, "0", new Vector2(52, 0), new Vector2(100, 56), 40, Palette.Ink);
            // Order matters: PopupArchive gets a plain list, in which index 0 is level 6 and index
            // 5 is level 11.
            counts.Add(count);
        }
        var chartBox = Ui.Panel("ChartBox", panel, new Vector2(0, 136), new Vector2(730, 250), Color.White, scale: 0.7f).rectTransform;
        var chartRt = Ui.Rect("Chart", chartBox, Vector2.Zero, new Vector2(710, 240));
        // Made after the chart and in the same place, so it draws over it; the chart gets it as
        // m_hint.
        var hint = Ui.Localized("ChartHint", chartBox, Terms.Chart_Hint, Vector2.Zero, new Vector2(640, 100), 32, Palette.Ink with { a = 0.8f });
        var chart = chartRt.gameObject.AddComponent<ScoreChart>(c =>
        {
            c.dotSprite = Sprite.Load("fx_circle");
            c.crownSprite = Sprite.Load("icon_crown");
            c.lineColor = Color.FromHex("#FF8FAB");
            c.bestColor = Palette.Gold;
            c.m_hint = hint.gameObject;
        });
        Ui.Localized("RecentLabel", panel, Terms.Recent_Games, new Vector2(0, -30), new Vector2(640, 50), 32, Palette.Ink);
        // Uses the same row template as the ranking, lower and without a watch button. The
        // viewport is 460 - 24 = 436 high, so just under five rows of 88 show at once. Unlike the
        // ranking's lists, the adapter stays enabled.
        var list = List("LogList", panel, new Vector2(0, -300), new Vector2(730, 460), LogRowHeight);
        var watch = Ui.TextButton("WatchBest", panel, new Vector2(-150, -628), new Vector2(420, 96), Palette.Orange, Terms.Watch_Best, "icon_replay");
        var close = Ui.TextButton("Close", panel, new Vector2(220, -628), new Vector2(260, 96), Palette.Green, Terms.Close);
        var popup = go.AddComponent<PopupArchive>(p =>
        {
            p.m_scoreList = list;
            p.m_counts = counts;
            p.m_chart = chart;
            // Passed as an object, so the popup can switch the whole button on or off.
            p.m_watchBest = watch.gameObject;
        });
        watch.onClick.AddListener(popup.OnClickWatchBest);
        close.onClick.AddListener(popup.OnClickClose);
    });
}
