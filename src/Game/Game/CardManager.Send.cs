/*
 * Declares the card table's operations for dealing, creating and moving cards and for building a
 * deck. Each body throws NotImplementedException, so a call changes no state of the table.
 */
using System.Numerics;
using Engine.Tweening;

namespace Game;

public sealed partial class CardManager
{
    public int GetEmptyPlace() => throw new NotImplementedException();
    public SendData GetSendData() => throw new NotImplementedException();
    /// <summary>
    /// The Task methods here are not async, so the exception leaves the call itself and not the
    /// await; a caller that drops the task still gets it.
    /// </summary>
    public Task PlaceSend(CancellationToken cancellationToken) => throw new NotImplementedException();
    public Task ReversalCreateCard(CardObject card, CancellationToken cancellationToken) => throw new NotImplementedException();
    public void MoveCreateCard(CardObject card, float middleRotate, Action? onComplete) => throw new NotImplementedException();
    /// <summary>
    /// The second argument selects the overload: a Vector3 end point picks this one, a float
    /// rotation the one above.
    /// </summary>
    public void MoveCreateCard(CardObject card, Vector3 end, Action? onComplete, CancellationToken cancellationToken, bool sceneCard) =>
        throw new NotImplementedException();
    public Task MoveTaskCard(CardObject card, CancellationToken cancellationToken) => throw new NotImplementedException();
    public Task CreateTaskCard(string cardKey, CancellationToken cancellationToken) => throw new NotImplementedException();
    public Task CreatePlaceCard(string cardKey, int index, CancellationToken cancellationToken) => throw new NotImplementedException();
    public CardObject CreatePlayerCard(int index, string key) => throw new NotImplementedException();
    public CardObject CreatePlayerCardFast(string key, int index) => throw new NotImplementedException();
    public Task InitPlayer(string key, int index, CancellationToken cancellationToken) => throw new NotImplementedException();

    /// <summary>Builds the active board's deck from a deck composition.</summary>
    public Task LoadCardInfos(string key, CancellationToken cancellationToken) => throw new NotImplementedException();
}
