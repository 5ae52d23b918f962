/*
 * Fills, measures and places one shared hover panel. Each entry method first hides the rows of the
 * previous subject, then writes the title and text, fills the action and explanation rows, and
 * only then places the panel, because placement depends on the laid-out height. Rows are kept in
 * two lists and reused by index, growing when a subject needs more. Initialized has to run before
 * the first entry, since it hides the template nodes and sets the shown flag that Show and Hide
 * rely on.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Config;
using Engine;
using Engine.Animation;
using Engine.UI;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>
/// The one hover panel of the board screen: it describes a card, the actions a card offers to the
/// chosen hand card, a buff badge or a board event.
/// </summary>
public sealed class CardInfoPanel : Component, IPanel
{
    public Animator anim = null!;
    public Text titleText = null!;
    public Node infoObject = null!;
    public Text infoText = null!;
    public Node commandObject = null!;
    public Node commandLinePrefab = null!;
    public Node info2 = null!;
    public Node info2LinePrefab = null!;
    public float minX, minY;
    public Vector2 defaultCard, handOffsetCard, placeOffsetCard;

    private readonly List<Node> _commandLines = new();
    private readonly List<Node> _info2Lines = new();
    /// <summary>
    /// The state last asked for, not the progress of the animation; Show and Hide return early on
    /// it, so repeated hovers do not restart the cross-fade.
    /// </summary>
    private bool _isShow;

    /// <summary>What is described now: a card, a badge or an event; null for the actions of no card.</summary>
    public Node? NowItem { get; private set; }

    public bool IsShow => _isShow;

    /// <summary>The rows made so far (hidden ones included), for tests and layout.</summary>
    public IReadOnlyList<Node> CommandLines => _commandLines;
    public IReadOnlyList<Node> Info2Lines => _info2Lines;

    /// <summary>The templates the rows are made from (the hidden row children are made from them too).</summary>
    public const string CommandLineTemplate = "Panels/CardInfoCommandLine", Info2LineTemplate = "Panels/CardInfoInfo2Line";

    public void Initialized()
    {
        _commandLines.Clear();
        _info2Lines.Clear();
        commandLinePrefab.SetActive(false);
        info2LinePrefab.SetActive(false);
        info2.SetActive(false);
        _isShow = false;
        // Starting the clip at normalized time 1 jumps to its end, so the panel begins hidden
        // without playing the fade.
        anim.Play("Hide", 0, 1f);
    }

    private static string T(string key, params object?[] args) => LocalizationManager.Main.Text(key, args);

    // ----- a card -----

    public void Enter(CardObject card)
    {
        Reset();
        infoObject.SetActive(true);
        commandObject.SetActive(false);

        var text = new StringBuilder();
        // At most one state line is written, and the order decides which: a card in goto is
        // described as such even when it is also disabled or transient.
        if (card.InGoto) text.Append(T("Label_CardInfo8")).Append('\n');
        else if (!card.IsCardEnable) text.Append(T("Label_CardInfo9", card.Power)).Append('\n');
        else if (card.HasCardBuff("ASPTransient")) text.Append(T("Label_CardInfo10", card.Power)).Append('\n');
        text.Append(card.Info);
        var buffs = card.BuffObjects;
        if (buffs.Count > 0)
        {
            text.Append('\n');
            foreach (var b in buffs) text.Append(T("Label_CardInfo4", b.Name));
        }
        if (card.Weight > 1 && card.HasCardBuff("ASPCurrency")) text.Append('\n').Append(T("Label_CardInfo15", card.Weight));
        // The deconstructing pattern fails on null, so a dissolve entry that is not of the form
        // kind#key adds no line.
        if (BattleManager.HasInstance && BattleManager.Main.CheckDissolve.TryGetValue(card, out var dissolve)
            && SplitReference(dissolve) is var (kind, key))
            text.Append('\n').Append(T("Label_CardInfo11", T("Label_Info" + kind), ReferenceName(kind, key)));
        text.Append("\n<align=\"right\">").Append(T("Label_Info" + card.CardType)).Append("</align>");
        infoText.Content = text.ToString();
        titleText.Content = "【" + card.Name + "】";

        // The buff's index is also its row index, which works because Reset has hidden the rows
        // and nothing else has taken one yet.
        for (var i = 0; i < buffs.Count; i++)
        {
            var info = GameInfoManager.Main.GetCardBuffInfo(buffs[i].Key);
            Info2Line(i, buffs[i].Name, info.info ?? "", ModuleAssetManager.Main.LoadIcon(buffs[i].Key, "Icon"));
        }

        // Comes after all texts and rows are set, as it lays the panel out and uses the resulting
        // height.
        PlaceBeside(card);
        NowItem = card.Node;
    }

    // ----- the actions of a block -----

    public void Enter(CardObject? card, VorakScriptBlock block)
    {
        Reset();
        infoObject.SetActive(false);
        commandObject.SetActive(true);
        titleText.Content = T("Label_CardInfo12");

        FillActions(card, block);
        // The next free explanation row. ExplainLines advances it by reference so that a caller
        // may already have used some rows, as EnterEvent does.
        var n = 0;
        ExplainLines(card, block, ref n);

        // Replaces the title set above and turns the info text back on, so a player-status card
        // outside the centre shows its rest combinations together with the action rows.
        if (card != null && card.CardStatus == CardStatusType.Player && !IsCentre(card) && block.Label == "RestEnd")
            ShowRestCombinations(card.Key);

        // The "or" belongs to the pattern, so the null check covers both statuses. Cards in the
        // hand go to the default position here, unlike in the card description.
        if (card != null && card.CardStatus is CardStatusType.Place or CardStatusType.Player) PlaceBeside(card);
        else PlaceAtDefault();
        NowItem = card?.Node;
    }

    private static bool IsCentre(CardObject card) => CardPlayHooks.Battle.Card?.PlayerCard == card;

    /// <summary>
    /// Fills rows from 0 without gaps and returns how many were used. The row index moves on only
    /// when a line was written, so a line without text leaves its row to the next one.
    /// </summary>
    private int FillActions(CardObject? card, VorakScriptBlock block)
    {
        var rules = BattleHooks.Rules;
        var row = 0;
        foreach (var line in rules.GetActionLines(card, block))
        {
            // Only a null result drops the line; any other result keeps it.
            if (rules.IsVorakScriptLineActive(line, card) == null) continue;
            if (FillCommandLine(card, CommandLine(row), line)) row++;
        }
        return row;
    }

    /// <summary>
    /// Adds an explanation row for what a command refers to: its own extra text, the card it names
    /// or the event it adds. It reads the block's own lines, while FillActions reads those the
    /// rules return.
    /// </summary>
    private void ExplainLines(CardObject? card, VorakScriptBlock block, ref int n)
    {
        var rules = BattleHooks.Rules;
        var infos = GameInfoManager.Main;
        foreach (var line in block.Lines)
        {
            if (rules.IsVorakScriptLineActive(line, card) == null) continue;
            // A verb without a command record is not shown.
            if (!infos.HasCommandInfo(line.Label)) continue;
            var cmd = infos.GetCommandInfo(line.Label);
            var title = new VorakParameters(line.Content).GetTitle().ToString();
            switch (cmd.isUseCard)
            {
                case CommandUseCardType.None when !string.IsNullOrEmpty(cmd.info2Name):
                    Info2Line(n++, cmd.info2Name, cmd.info2Info ?? "", null);
                    break;
                case CommandUseCardType.ParamKey:
                    var c = infos.GetCardInfo(title);
                    Info2Line(n++, c.name, c.info, null);
                    break;
                case CommandUseCardType.AddEvent:
                    var e = infos.GetEventInfo(title);
                    Info2Line(n++, e.name, e.info, null);
                    break;
            }
        }
    }

    /// <summary>Fills one action row from a line; false (row left as it was) when the command has no text.</summary>
    private bool FillCommandLine(CardObject? card, Node row, VorakScriptLine line)
    {
        var infos = GameInfoManager.Main;
        var assets = ModuleAssetManager.Main;
        if (!infos.HasCommandInfo(line.Label)) return false;
        var rec = infos.GetCommandInfo(line.Label);
        // Both early returns come before the row is touched, so a row that has just been created
        // stays hidden.
        if (string.IsNullOrEmpty(rec.info)) return false;
        row.SetActive(true);
        var dice = BattleHooks.Rules.GetVorakScriptLineDice(line);
        // Set in both directions because rows are reused: a row that showed dice for the last
        // subject must lose them when this line has none.
        foreach (var name in new[] { "Frame", "Dice", "DiceSpace" }) row.Find(name)?.SetActive(dice > 0);
        if (dice > 0)
        {
            SetSprite(row, "Dice/Icon", assets.LoadIcon(string.Format(CultureInfo.InvariantCulture, "Dice{0}", dice), "Icon"));
            SetText(row, "Dice/Info", T("Label_CardInfo6", dice));
        }
        SetSprite(row, "Infos/Icon", assets.LoadIcon(rec.key, "Icon"));
        var parameters = new VorakParameters(line.Content);
        var title = parameters.GetTitle().ToString();
        // For an added event the title is a key, so the event's display name goes into the text
        // instead.
        var argument = rec.isUseCard == CommandUseCardType.AddEvent ? infos.GetEventInfo(title).name : title;
        var text = Format(rec.info, argument);
        var from = parameters.GetStringParameter("from", "");
        // A "from" value such as "Event#Hungry" adds a second line with the kind's label and the
        // event's name; an absent value becomes "" and adds nothing.
        if (SplitReference(from) is var (kind, key))
            text += "\n" + T("Label_CardInfo7", T("Label_Info" + kind), ReferenceName(kind, key));
        SetText(row, "Infos/Info", text);

        // Chooses whose picture the row carries: the card named by the line, the card being
        // described, or none. SelfKey without a card also gives null, which hides the picture.
        var imageKey = rec.isUseCard switch
        {
            CommandUseCardType.ParamKey => title,
            CommandUseCardType.SelfKey => card?.Key,
            _ => null,
        };
        var image = row.Find("Infos/Image");
        image?.SetActive(imageKey != null);
        if (imageKey != null && image != null) FillCardPicture(image, infos.GetCardInfo(imageKey));
        return true;
    }

    private static string Format(string format, string argument)
    {
        // Falls back to the raw text when the template cannot be formatted, for example when it
        // holds {1} although only one argument is passed, so a bad record does not break the
        // hover.
        try { return string.Format(CultureInfo.InvariantCulture, format, argument); }
        catch (FormatException) { return format; }
    }

    private static void FillCardPicture(Node image, CardInfo card)
    {
        var assets = ModuleAssetManager.Main;
        // A card may borrow another head picture through overHead; its own key is used when that
        // is null or empty.
        SetSprite(image, "Card/Head", assets.LoadHead(string.IsNullOrEmpty(card.overHead) ? card.key : card.overHead));
        SetSprite(image, "Card/Frame", assets.LoadImage(card.cardType + (card.isSuper ? "Super" : "") + "Frame"));
        SetText(image, "Name", card.name);
        var corner = image.Find("Card/Corner");
        // The corner is switched off as well as on because the picture node is reused; with a
        // fight of 0 or less its icon and number are left untouched.
        corner?.SetActive(card.fight > 0);
        if (card.fight <= 0) return;
        SetSprite(image, "Card/Corner/Icon", assets.LoadIcon(BattleHooks.Rules.GetCornerSprite(card.key), "Icon"));
        SetText(image, "Card/Corner/Text", card.fight.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowRestCombinations(string key)
    {
        titleText.Content = T("Label_CardInfo1");
        infoObject.SetActive(true);
        var infos = GameInfoManager.Main;
        var text = new StringBuilder();
        foreach (var (partner, value) in infos.GetRestData(key, true))
        {
            // The value is a list of card keys split at semicolons, with blanks around a key
            // trimmed: "A; B;" yields the names of A and B.
            var names = value.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(k => infos.GetCardInfo(k.Trim()).name);
            text.Append(T("Label_CardInfo2", infos.GetCardInfo(partner).name, string.Join(T("Label_CardInfo3"), names))).Append('\n');
        }
        infoText.Content = text.ToString().Trim('\n');
    }

    // ----- a buff badge, an event -----

    public void Enter(BuffObject badge)
    {
        Reset();
        infoObject.SetActive(true);
        commandObject.SetActive(false);
        infoText.Content = badge.Info;
        titleText.Content = T("Label_CardInfo4", badge.Name);
        PlaceAtDefault();
        NowItem = badge.Node;
    }

    /// <summary>Describes the board event of that key, shown by its badge.</summary>
    public void EnterEvent(string eventKey, Node badge)
    {
        Reset();
        infoObject.SetActive(true);
        commandObject.SetActive(true);
        var infos = GameInfoManager.Main;
        var ev = infos.GetEventInfo(eventKey);
        var text = ev.info;
        var n = 0;
        if (!string.IsNullOrEmpty(ev.buff))
        {
            var buff = infos.GetCardBuffInfo(ev.buff);
            text += "\n" + T("Label_CardInfo4", buff.name);
            // The event's buff takes explanation row 0, so ExplainLines below continues at row 1;
            // without a buff it starts at 0.
            Info2Line(n++, buff.name, buff.info, ModuleAssetManager.Main.LoadIcon(ev.buff, "Icon"));
        }
        titleText.Content = T("Label_CardInfo4", ev.name);
        // The commands get the same "event;" prefix as when EventItem queues them, so the panel
        // describes the block that will run.
        var block = new VorakScriptBlock("event;" + ev.commands);
        var used = FillActions(null, block);
        ExplainLines(null, block, ref n);
        // The hint about actions is added only if FillActions wrote a row, which is why the info
        // text is assigned after the rows are filled.
        if (used > 0) text += "\n" + T("Label_CardInfo5");
        infoText.Content = text;
        PlaceAtDefault();
        NowItem = badge;
    }

    public void Exit()
    {
        // Stops a hover that is still waiting under this id; otherwise its delayed callback could
        // open the panel after the pointer has left.
        World.Tweens.Kill("InfoPanel");
        Hide();
    }

    public void Show()
    {
        if (_isShow) return;
        _isShow = true;
        anim.CrossFadeInFixedTime("Show", 0.1f, 0);
    }

    public void Hide()
    {
        if (!_isShow) return;
        _isShow = false;
        anim.CrossFadeInFixedTime("Hide", 0.1f, 0);
    }

    /// <summary>Destroys the action rows; the explanation rows go with the panel.</summary>
    public void Clear()
    {
        foreach (var row in _commandLines) row.Destroy();
        _commandLines.Clear();
    }

    // ----- rows and placement -----

    private void Reset()
    {
        // Hides rows instead of destroying them, so the next subject can reuse them. The
        // explanation group is hidden too and returns with the first Info2Line call.
        foreach (var row in _commandLines) row.SetActive(false);
        foreach (var row in _info2Lines) row.SetActive(false);
        info2.SetActive(false);
    }

    /// <summary>
    /// Returns row i, creating rows up to it when needed. A new row is hidden until FillCommandLine
    /// accepts a line for it.
    /// </summary>
    private Node CommandLine(int i)
    {
        while (_commandLines.Count <= i)
        {
            var row = MakeRow(CommandLineTemplate, commandLinePrefab);
            row.SetActive(false);
            _commandLines.Add(row);
        }
        return _commandLines[i];
    }

    private void Info2Line(int i, string name, string text, Sprite? icon)
    {
        info2.SetActive(true);
        while (_info2Lines.Count <= i)
        {
            var made = MakeRow(Info2LineTemplate, info2LinePrefab);
            made.SetActive(false);
            _info2Lines.Add(made);
        }
        var row = _info2Lines[i];
        row.SetActive(true);
        SetText(row, "Infos/Name/Name", "【" + name + "】");
        SetText(row, "Infos/Info", text);
        row.Find("Infos/Name/Icon")?.SetActive(icon != null);
        if (icon != null) SetSprite(row, "Infos/Name/Icon/Icon", icon);
    }

    private Node MakeRow(string template, Node prefab)
    {
        // New rows become siblings of the template node in the panel, so they join the same layout
        // group. A missing template throws, since no row could be shown without it.
        var row = ModuleAssetManager.Main.LoadPrefab(template)?.Instantiate(World, prefab.Parent)
                  ?? throw new InvalidOperationException($"the \"{template}\" template is missing");
        row.SetActive(false);
        return row;
    }

    /// <summary>Shows the panel and returns its height after an immediate layout.</summary>
    private float ShowAndMeasure()
    {
        Show();
        // Forces the layout now, because the texts have just changed and the height is needed for
        // placement in the same call.
        LayoutPass.Apply(Node);
        var group2 = Node.Find("Group2");
        // With Group2 active the height of the whole panel counts, otherwise that of Group1 alone,
        // with the panel's own as fallback.
        return group2 is { ActiveSelf: true } ? Node.Size.Y : (Node.Find("Group1")?.Size.Y ?? Node.Size.Y);
    }

    private void PlaceBeside(CardObject card)
    {
        var h = ShowAndMeasure();
        // Moving to the card's world position first lets the next line read the card's place in
        // the panel's parent space, from which the offsets are taken.
        Node.Position = card.Node.Position;
        var p = Node.LocalPosition;
        // Hand cards share the fixed x minX, while other cards keep their own x plus an offset,
        // never left of minX. In both cases y is at least h + minY, so a taller panel is pushed
        // up: with minY -400, a height of 300 gives at least -100 and 500 gives at least 100.
        Node.LocalPosition = card.CardStatus == CardStatusType.Hand
            ? new Vector3(minX, MathF.Max(handOffsetCard.Y, h + minY), 0)
            : new Vector3(MathF.Max(minX, p.X + placeOffsetCard.X), MathF.Max(h + minY, p.Y + placeOffsetCard.Y), 0);
        var a = Node.AnchoredPosition;
        // Applied last, so the upper limit wins over the lower bound above when a panel is too
        // tall for both.
        Node.AnchoredPosition = new Vector2(a.X, MathF.Min(a.Y, defaultCard.Y));
    }

    private void PlaceAtDefault()
    {
        ShowAndMeasure();
        Node.AnchoredPosition = defaultCard;
    }

    /// <summary>A reference made of a kind, "#" and a key ("Event#Hungry"), or null.</summary>
    private static (string Kind, string Key)? SplitReference(string text)
    {
        var hash = text.IndexOf('#');
        // The kind must not be empty and only the first "#" splits: "Hungry" and "#Hungry" give
        // null, "Card#A#B" gives "Card" and "A#B".
        return hash <= 0 ? null : (text[..hash], text[(hash + 1)..]);
    }

    private static string ReferenceName(string kind, string key) => kind switch
    {
        "Event" => GameInfoManager.Main.GetEventInfo(key).name,
        "Card" => GameInfoManager.Main.GetCardInfo(key).name,
        _ => "",
    };

    private static void SetText(Node row, string path, string text)
    {
        // A missing node or component is skipped silently, so row templates may leave out parts.
        if (row.Find(path)?.GetComponent<Text>() is { } t) t.Content = text;
    }

    private static void SetSprite(Node row, string path, Sprite? sprite)
    {
        if (row.Find(path)?.GetComponent<Image>() is { } i) i.Sprite = sprite;
    }
}
