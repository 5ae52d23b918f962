using System.Numerics;
using Config;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Engine.UI;
using Game;
using Manager;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>
/// The board screen as it loads for a game: the city's scenery behind the board, the event strip with
/// a super event, two board events and a player event, the experience and hand-weight counters.
/// </summary>
[Collection("Window")]
public sealed class EventStripScreenshotTests : GameInWindow
{
    public EventStripScreenshotTests(WindowFixture fx) : base(fx) { }

    [Fact]
    public void The_board_screen_shows_its_scenery_events_and_counters_in_both_languages()
    {
        var game = StartGame(1, "CN");
        game.StartMain.Hide();
        var level = game.LevelMain;
        try
        {
            Assert.True(level.Load().IsCompletedSuccessfully);
            level.Show();
            var table = CardPlayHooks.Battle.Card!;
            RL.SetMousePosition(RL.GetScreenWidth() - 8, 8);
            Fx.World.Scheduler.Install();
            Fx.World.Random = new Random(11);
            var story = StoryManager.Main;
            story.SetStoryData("FirstEvent", 1);
            story.SetStoryData("_mapRace", (int)CardRace.City);
            story.SetStoryData("_overMaxNumber", 5);

            // The race's scenery comes in hidden; the battle manager fades it in.
            level.CheckAndLoadMap("City");
            var sceneryLayers = new[] { level.SceneBackContent, level.SceneTopContent, level.UIFloorContent, level.UIFloorTopContent };
            foreach (var layer in sceneryLayers) layer.Find("City")!.GetComponent<CanvasGroup>()!.Alpha = 1;

            Fx.Await(table.InitPlayer("Player", 1, CancellationToken.None));
            foreach (var key in new[] { "Money", "Score", "Sleep", "Fear" })
            {
                table.GetHandCard(key);
                Fx.RunSeconds(GameInfoManager.Main.GameData.handCardDrawTime);
            }
            var ui = level.UIPanel;
            ui.ShowUI();
            ui.ShowExp();
            ui.RefreshExp(12);
            var night = ui.AddEvent("Night");
            var hungry = ui.AddEvent("Hungry");
            var sleepy = ui.AddEvent("Sleepy");
            var lantern = ui.AddEvent("PlayerLantern");
            ui.RefreshNumber();
            Fx.RunSeconds(1);
            Assert.Empty(ErrorLines);

            var shot = Fx.Capture("board-events-cn");
            var (w, h) = ((float)shot.Width, (float)shot.Height);
            // The strip: the super event first, board events to its right, the player event to its left, all on screen and apart.
            var badges = new[] { lantern, night, hungry, sleepy };
            var xs = badges.Select(b => b.Node.Position.X).ToArray();
            Assert.Equal(xs.OrderBy(x => x), xs);
            foreach (var badge in badges)
            {
                var p = badge.Node.Position;
                Assert.True(p.X > 60 && p.X < w - 60 && p.Y > h * 0.8f && p.Y < h - 30, $"{badge.Key} lies along the top: {p}");
                Assert.True(shot.DistinctColours(p.X - 30, p.Y - 30, 60, 60) > 30, $"{badge.Key} shows its badge");
                var count = badge.levelTxt.Node.Position;
                Assert.True(shot.Count(count.X - 15, count.Y - 15, 30, 30, Shot.Light) > 15, $"{badge.Key} shows its count");
            }
            Assert.Equal(new[] { "4", "3", "3", "3" }, new[] { night, hungry, sleepy, lantern }.Select(b => b.levelTxt.Content));
            // No badge lies over the task stack or the place row.
            var topOfCards = level.PlaceContent.Find("Positions/0")!.Position.Y
                + Content.CardTemplates.CardHeight * Content.CardTemplates.BodyScale / 2;
            Assert.All(badges, b => Assert.True(b.Node.Position.Y - 45 > topOfCards, $"{b.Key} stands clear of the cards"));

            // Counters: the experience in the top-right corner, the hand weight in the bottom-right one.
            var exp = ui.expText.Node.Position;
            Assert.True(exp.X > w * 0.8f && exp.Y > h * 0.8f, "experience in the top-right corner");
            Assert.True(shot.Count(exp.X - 30, exp.Y - 15, 60, 30, Shot.Light) > 20, "the experience value is drawn");
            var weight = ui.otherCardBaseText.Node.Position;
            Assert.True(weight.X > w * 0.8f && weight.Y < h * 0.2f, "hand weight in the bottom-right corner");
            Assert.Equal("<color=#94394A>4/5</color>", ui.otherCardBaseText.Content);
            Assert.True(shot.Count(weight.X - 40, weight.Y - 15, 80, 30, c => c.R > 100 && c.R < 190 && c.G < 90) > 20, "the weight reads in its tint");

            // The scenery is drawn: the sky above the board is not the bare board colour.
            var bare = new Raylib_cs.Color(26, 28, 38, 255);
            var sky = shot.At(w * 0.3f, h * 0.75f);
            Assert.True(Math.Abs(sky.R - bare.R) + Math.Abs(sky.G - bare.G) + Math.Abs(sky.B - bare.B) > 12, $"the city sky is drawn: {sky}");

            Assert.Equal("信使", table.PlayerCard!.titleTxt.PlainText);

            // The same board in English, laid anew after the screen's clear.
            level.Hide();
            level.Clear();
            Assert.Empty(ui.EventItems);
            LocalizationManager.Main.SetLanguage("EN");
            Assert.True(level.Load().IsCompletedSuccessfully);
            level.Show();
            table = CardPlayHooks.Battle.Card!;
            Fx.Await(table.InitPlayer("Player", 1, CancellationToken.None));
            foreach (var key in new[] { "Money", "Score", "Sleep", "Fear" })
            {
                table.GetHandCard(key);
                Fx.RunSeconds(GameInfoManager.Main.GameData.handCardDrawTime);
            }
            ui.ShowUI();
            ui.ShowExp();
            foreach (var key in new[] { "Night", "Hungry", "Sleepy", "PlayerLantern" }) ui.AddEvent(key);
            ui.RefreshNumber();
            Fx.RunSeconds(1);
            var en = Fx.Capture("board-events-en");
            Assert.Equal("Courier", table.PlayerCard!.titleTxt.PlainText);
            Assert.Equal(4, ui.EventItems.Count());
            var enNight = ui.EventItems.First().Node.Position;
            Assert.True(en.DistinctColours(enNight.X - 30, enNight.Y - 30, 60, 60) > 30, "the strip is drawn again");
            Assert.Empty(ErrorLines);
        }
        finally
        {
            LocalizationManager.Main.SetLanguage("CN");
            CardPlayHooks.Reset();
            BattleHooks.Reset();
        }
    }
}
