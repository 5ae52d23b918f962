using Engine;
using Engine.Async;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    private Tools.PooledObject? _fly;

    /// <summary>A story run ended with the board shown: clean up, then decide on the next turn.</summary>
    void IStoryBoard.StoryComplete() => StoryComplete().Forget();

    public Task StoryComplete() => Task.CompletedTask;

    /// <summary>At a quiet point: start the next turn, or autosave, and refresh the hints.</summary>
    public void CheckNextTurnAfterStory()
    {
    }

    public void CheckUseCardAndNextTurn()
    {
    }

    /// <summary>Whether the board has been played down far enough for the next turn.</summary>
    public bool NeedNextTurn() => false;

    /// <summary>Recomputes the hint pair; storyTo is the card the running story acts on, never hinted.</summary>
    public void CheckLights(CardObject? storyTo)
    {
    }

    public bool CheckLight(CardObject aim, CardObject from, CardObject? storyTo) => false;

    /// <summary>Shows or hides the manager's own butterfly.</summary>
    public void SetFly(bool fly)
    {
        if (fly)
        {
            if (_cardManager != null) CardObject.ShowFly(ref _fly, _cardManager.LevelMain.TopContent);
        }
        else CardObject.HideFly(ref _fly, _cardManager?.LevelMain);
    }

    /// <summary>Marks the hand cards that the board's events will consume.</summary>
    public void CheckWithDissolve()
    {
    }

    void IStoryBoard.ShowTaskPanel() { }
    void IStoryBoard.ShowUpReward() { }
}
