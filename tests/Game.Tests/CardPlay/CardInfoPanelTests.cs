/*
 * Checks what the card information panel shows and where it stands, on a board without a screen.
 * The constructor builds a BoardFixture with its own card rows and three info tables, then
 * instantiates the panel from its template, initializes it and steps once. The tests open the
 * panel through Enter or EnterEvent and read the texts, the active rows and the position back from
 * its nodes. The delay test starts from a card instead, and PanelScreen hands that request to the
 * panel. xUnit creates a new instance per test case, so a panel opened in one case does not reach
 * the next.
 */
using System.Numerics;
using Config;
using Engine;
using Engine.Templates;
using Engine.UI;
using Manager;
using Story;

namespace Game.Tests.CardPlay;

/// <summary>The card information panel on the headless board: what it says and where it stands.</summary>
public sealed class CardInfoPanelTests : IDisposable
{
    /// <summary>
    /// Arch carries one block keyed "Twine" with four commands: a cost, a card that comes from an
    /// event, an event and "pass". The expected command rows below follow from them in this order.
    /// </summary>
    private static readonly CardInfo[] Rows =
    {
        Card("Penny", CardType.Rolo, 1, "ASPCurrency;ASPGlow", "一枚旧硬币。"),
        Card("Arch", CardType.Place, 0, "", "城门。",
            "Twine;costmoney 3;card Lamp from:Event#Dark;getevent Dark;pass"),
        Card("Lamp", CardType.Skill, 2, "", "一盏灯。"),
        Card("Twine", CardType.Rolo, 0, "", "绳子。"),
    };

    private static CardInfo Card(string key, CardType type, int fight, string buffs, string info, params string[] commands)
    {
        var row = BoardFixture.Row(key, type, fight, buffs, commands: commands);
        row.info = info;
        return row;
    }

    private readonly BoardFixture _f;
    private readonly CardInfoPanel _panel;

    public CardInfoPanelTests()
    {
        _f = new BoardFixture(extraRows: Rows, setup: c =>
        {
            // ASPCurrency is expected to show the shipped text, not the one written here; ASPGlow
            // does show the text from this table.
            c.Write("CardBuffInfoConfig", BoardFixture.Json(new[]
            {
                new CardBuffInfo { key = "ASPCurrency", name = "货币", info = "可以用来付账。" },
                new CardBuffInfo { key = "ASPGlow", name = "微光", info = "在黑暗里发亮。" },
                new CardBuffInfo { key = "ASPDark", name = "黑暗", info = "看不清。" },
            }));
            // {0} takes the command's argument, so "card Lamp" reads "得到Lamp". "pass" has no info
            // and must give no row.
            c.Write("CommandInfoConfig", BoardFixture.Json(new[]
            {
                new CommandInfo { key = "costmoney", info = "付出{0}金钱" },
                new CommandInfo { key = "card", info = "得到{0}", isUseCard = CommandUseCardType.ParamKey },
                new CommandInfo { key = "getevent", info = "引来{0}", isUseCard = CommandUseCardType.AddEvent },
                new CommandInfo { key = "pass" },
            }));
            c.Write("EventInfoConfig", BoardFixture.Json(new[]
            {
                new EventInfo { key = "Dark", name = "长夜", info = "夜色压下来。", buff = "ASPDark", commands = "costmoney 1", time = 2 },
                new EventInfo { key = "Calm", name = "平静", info = "什么也没有发生。", commands = "pass", time = 1 },
            }));
        });
        _panel = TemplateRegistry.Get("Panels/CardInfoPanel")!.Instantiate(_f.Host.World, _f.Level.Node).GetComponent<CardInfoPanel>()!;
        _panel.Initialized();
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Rows can be present but inactive, so only active ones count as shown. A wrong path throws
    /// here and fails the test instead of giving an empty result.
    /// </summary>
    private static string[] Shown(IEnumerable<Node> rows, string path) =>
        rows.Where(r => r.ActiveSelf).Select(r => r.Find(path)!.GetComponent<Text>()!.Content).ToArray();

    [Fact]
    public void A_hand_card_is_described_with_its_buffs_stack_and_type_at_the_left_edge()
    {
        var coin = _f.Hand("Penny");
        // The stack count must be set before Enter, which composes the text. It yields the line
        // "共3张"; Twine below keeps its default weight and gets no such line.
        coin.Weight = 3;

        _panel.Enter(coin);
        _f.Host.StepSeconds(0.3f);

        Assert.True(_panel.IsShow);
        Assert.Equal(1f, _panel.Node.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal("【Penny】", _panel.titleText.Content);
        Assert.Equal("一枚旧硬币。\n【货币】【微光】\n共3张\n<align=\"right\">角色</align>", _panel.infoText.Content);
        Assert.Equal(new[] { "【货币】", "【微光】" }, Shown(_panel.Info2Lines, "Infos/Name/Name"));
        // The shipped text table names the currency buff in both languages.
        Assert.Equal(new[] { "用来支付代价，用完回到手中。", "在黑暗里发亮。" }, Shown(_panel.Info2Lines, "Infos/Info"));
        Assert.False(_panel.commandObject.ActiveSelf);
        Assert.Same(coin.Node, _panel.NowItem);
        // A hand card's panel stands at the left edge, its bottom above the lowest line.
        Assert.Equal(_panel.minX, _panel.Node.LocalPosition.X, 3);
        // The position minus the height is the bottom edge, so LocalPosition.Y stands for the
        // panel's top.
        Assert.True(_panel.Node.LocalPosition.Y - _panel.Node.Size.Y >= _panel.minY - 0.01f);

        // Entering a second card without Exit must replace the first one's content. Twine has no
        // buffs, so the whole explanation block is hidden.
        var rope = _f.Hand("Twine");
        _panel.Enter(rope);
        Assert.Equal("绳子。\n<align=\"right\">角色</align>", _panel.infoText.Content);
        Assert.False(_panel.info2.ActiveSelf);
        Assert.Equal(_panel.minX, _panel.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void A_place_card_offers_its_actions_beside_it_and_the_same_block_elsewhere_at_the_default_place()
    {
        var gate = _f.Place("Arch", 4);
        var block = gate.GetScriptByKey("Twine");

        _panel.Enter(gate, block);

        // Nothing is stepped after Enter, so the texts, rows and position have to be in place when
        // it returns.
        Assert.Equal("行动", _panel.titleText.Content);
        Assert.False(_panel.infoObject.ActiveSelf);
        // "pass" has no text: no row for it. The cost's text comes from the shipped table ("-{0}").
        Assert.Equal(new[] { "-3", "得到Lamp\n来自事件：长夜", "引来长夜" }, Shown(_panel.CommandLines, "Infos/Info"));
        var rows = _panel.CommandLines.Where(r => r.ActiveSelf).ToArray();
        Assert.False(rows[0].Find("Infos/Image")!.ActiveSelf);
        Assert.True(rows[1].Find("Infos/Image")!.ActiveSelf);
        Assert.Equal("Lamp", rows[1].Find("Infos/Image/Name")!.GetComponent<Text>()!.Content);
        // The corner number is Lamp's fight value from Rows, 2.
        Assert.Equal("2", rows[1].Find("Infos/Image/Card/Corner/Text")!.GetComponent<Text>()!.Content);
        // The card and the event the lines name are explained, in line order.
        Assert.Equal(new[] { "【Lamp】", "【长夜】" }, Shown(_panel.Info2Lines, "Infos/Name/Name"));
        var beside = _panel.Node.LocalPosition;
        Assert.True(beside.X > gate.Node.LocalPosition.X);
        Assert.True(_panel.Node.AnchoredPosition.Y <= _panel.defaultCard.Y + 0.01f);

        // Without a card there is nothing to stand beside: the same block goes to the default
        // place and no item is remembered.
        _panel.Enter(null, block);
        Assert.Equal(_panel.defaultCard, _panel.Node.AnchoredPosition);
        Assert.Null(_panel.NowItem);
    }

    /// <summary>
    /// Dark has a buff and a cost, so its text gains the buff line and the closing line. Calm has
    /// no buff and only "pass", and shows its info alone.
    /// </summary>
    [Theory]
    [InlineData("Dark", "夜色压下来。\n【黑暗】\n事件结束时生效。", new[] { "【黑暗】" })]
    [InlineData("Calm", "什么也没有发生。", new string[0])]
    public void An_event_names_its_buff_first_and_closes_with_a_line_when_it_acts(string key, string description, string[] explained)
    {
        var badge = _f.Host.World.CreateNode("Badge", _f.Level.Node);
        _panel.EnterEvent(key, badge);

        Assert.Equal(description, _panel.infoText.Content);
        Assert.Equal(explained, Shown(_panel.Info2Lines, "Infos/Name/Name"));
        Assert.Equal(_panel.defaultCard, _panel.Node.AnchoredPosition);
        Assert.Same(badge, _panel.NowItem);
    }

    [Fact]
    public void Leaving_a_card_within_the_delay_never_shows_the_panel()
    {
        var coin = _f.Hand("Penny");
        var screen = new PanelScreen(_panel);
        // The card's request reaches the panel only through this hook, so it must be set before
        // InfoPanelEnter.
        CardPlayHooks.Screen = screen;

        coin.InfoPanelEnter();
        // 0.05 s falls inside the delay and 0.15 s below falls after it. The further 0.3 s prove
        // that Exit cancels the pending show rather than hiding a panel that opens later.
        _f.Host.StepSeconds(0.05f);
        _panel.Exit();
        _f.Host.StepSeconds(0.3f);
        Assert.False(_panel.IsShow);

        coin.InfoPanelEnter();
        _f.Host.StepSeconds(0.15f);
        Assert.True(_panel.IsShow);
        _panel.Exit();
        Assert.False(_panel.IsShow);
    }

    private sealed class PanelScreen(CardInfoPanel panel) : DefaultCardPlayScreen
    {
        public override void InfoPanelEnter(CardObject card) => panel.Enter(card);
        public override void InfoPanelExit() => panel.Exit();
    }
}
