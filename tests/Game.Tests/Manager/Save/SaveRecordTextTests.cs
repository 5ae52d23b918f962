/*
 * Pins the exact ToString output of the save records, from single cards and events up to a whole
 * battle slot. Each test builds records with known values and compares the full text, so a change
 * in separators, field order or null handling shows up as a failure.
 */
using Manager;
using static Game.Tests.Manager.Save.SaveGraphs;

namespace Game.Tests.Manager.Save;

public class SaveRecordTextTests
{
    [Fact]
    public void Card_and_event_texts()
    {
        // Each dictionary entry ends with a comma and a space, so the text has "Hp: 0, ,
        // overHeadKey". Null buffKeys print as "null", while a missing childCard prints as
        // nothing.
        var card = Card("Lantern", Card("Fog", dict: Dict()), ["Shield", "燃烧"], Dict(("Power", 3), ("Hp", 0)));
        Assert.Equal(
            "(CardModel: key: Lantern, cardDict: Power: 3, Hp: 0, , overHeadKey: , moodKey: , isCardEnable: True, buffKeys: Shield,燃烧, "
            + "childCard: (CardModel: key: Fog, cardDict: , overHeadKey: , moodKey: , isCardEnable: True, buffKeys: null, childCard: ))",
            card.ToString());
        Assert.Equal("(EventModel: key: Storm, time: 3, isSuper: False)", new EventModel { key = "Storm", time = 3 }.ToString());
    }

    [Fact]
    public void Board_and_table_texts_list_cards_on_lines_and_empty_slots_as_null()
    {
        var a = Card("A", dict: Dict());
        var b = Card("B", dict: Dict());
        const string A = "(CardModel: key: A, cardDict: , overHeadKey: , moodKey: , isCardEnable: True, buffKeys: null, childCard: )";
        const string B = "(CardModel: key: B, cardDict: , overHeadKey: , moodKey: , isCardEnable: True, buffKeys: null, childCard: )";
        // An empty slot inside placeCards and the null playerSideCards array both print as "null".
        var board = new CardControllerModel { taskCards = [a], placeCardBase = [a, b], placeCards = [null, b], playerSideCards = null };
        Assert.Equal("CardControllerModel: \ntaskCards: " + A + ", \nplaceCardBase: " + A + "\n" + B
            + ", \nplaceCards: null\n" + B + ", \nplayerSideCards: null", board.ToString());

        // An empty playerCards gives "null" for the centre card, but an empty cardControllerModels
        // gives an empty text.
        var table = new CardManagerModel { handCards = [a, b], playerCards = [], cardControllerModels = [], cardControlIndex = 1 };
        Assert.Equal("CardManagerModel: \nhandCards: " + A + "\n" + B + ", \nplayerCard(center): null, \ncardControllerModels: , \ncardControlIndex: 1",
            table.ToString());
        // With three player cards the text shows B at index 1, which is the middle and also
        // cardControlIndex.
        table.playerCards = [a, b, a];
        Assert.Contains("playerCard(center): " + B + ",", table.ToString());
    }

    [Fact]
    public void Battle_text_shows_the_slot_and_leaves_out_sounds_thumbnail_and_time()
    {
        // time and devilry get non-zero values although the expected text lacks them, so printing
        // either would break the comparison.
        var slot = new BattleModel
        {
            saveId = 2, lastKey = "Task_1", cardManagerModel = null, money = 5, score = 6,
            events = [new EventModel { key = "E", time = 1, isSuper = true }, new EventModel { key = "F" }],
            storyData = Dict(("_round", 4)), bgmKey = "Music/Harbour", bgmValue = 0.25f, time = 99f, devilry = 7,
        };
        // A null cardManagerModel leaves nothing after its equals sign, and events are joined by
        // line breaks.
        Assert.Equal("BattleModel: saveId=2, lastKey=Task_1, \ncardManagerModel=, \nmoney=5, score=6, \nevents="
            + "(EventModel: key: E, time: 1, isSuper: True)\n(EventModel: key: F, time: 0, isSuper: False), \nstoryData=_round: 4, , "
            + "\nbgmKey=Music/Harbour, bgmValue=0.25", slot.ToString());
    }
}
