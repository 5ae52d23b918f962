/*
 * Checks which block of the card meeting script is chosen for a pair of cards or for a single
 * card, and when a first meeting counts as used up. StoryKit starts the story engine with the
 * script below, GameInfoManager looks the blocks up, and the memory of first meetings is kept in
 * story variables.
 */
using Manager;

namespace Game.Tests.StoryEngine;

/// <summary>Card meetings through the story engine: its variables, block guards and line activity.</summary>
public sealed class CardMeetStoryTests : IDisposable
{
    private readonly StoryKit _kit = new(cardMeet: """
        #Car_Money_First
        @note first
        #Car_Money
        @note again
        #Lab_Player_First False
        @note guarded
        #Lab_Player
        @note lab if:IsLive
        #Forest_First
        @note forest first if:!IsLive
        #Forest
        @note forest
        """);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void TheFirstMeetingPlaysOnceAndIsRememberedInTheStoryVariables()
    {
        Assert.IsNotType<MemoryCardMeetStory>(GameInfoManager.CardMeetStory);
        var info = GameInfoManager.Main;
        var car = _kit.Card("Car");

        // With false as last argument the lookup leaves no trace, so the same block is still
        // offered next. With true it sets the variable to 1, and the third lookup falls through to
        // the plain block.
        Assert.Equal("Car_Money_First", info.GetCardMeetCommand("Car", "Money", car, false)?.Label);
        Assert.Equal(0, _kit.Story.GetStoryData("_cardFirstCar_Money"));
        Assert.Equal("Car_Money_First", info.GetCardMeetCommand("Car", "Money", car, true)?.Label);
        Assert.Equal(1, _kit.Story.GetStoryData("_cardFirstCar_Money"));
        Assert.Equal("Car_Money", info.GetCardMeetCommand("Car", "Money", car, true)?.Label);

        Assert.Equal("Forest_First", info.GetSendCommand("Forest", true)?.Label);
        Assert.Equal("Forest", info.GetSendCommand("Forest", true)?.Label);
        Assert.Equal(1, _kit.Story.GetStoryData("_cardFirstForest"));
    }

    [Fact]
    public void AFalseGuardOrNoActiveLineLeavesABlockOut()
    {
        var info = GameInfoManager.Main;
        // Without a card both blocks drop out: the first has the guard False, and the only line of
        // the second needs IsLive.
        Assert.Null(info.GetCardMeetCommand("Lab", "Player", null, true));
        Assert.Equal("Lab_Player", info.GetCardMeetCommand("Lab", "Player", _kit.Card("Lab"), true)?.Label);
        // Playing the plain block does not mark the first meeting as done.
        Assert.Equal(0, _kit.Story.GetStoryData("_cardFirstLab_Player"));
        Assert.Empty(_kit.Errors);

        _kit.Story.Clear();
        Assert.IsType<MemoryCardMeetStory>(GameInfoManager.CardMeetStory);
    }
}
