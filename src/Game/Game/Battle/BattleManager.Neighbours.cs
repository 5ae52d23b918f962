using Story;

namespace Game;

public sealed partial class BattleManager
{
    // Stand-ins for the card-use rules, the use hooks and the tutorial triggers until they land.
    private static class Neighbours
    {
        public static Task UseRule(CardObject from, CardObject to, VorakScriptBlock block, CancellationToken token) => Task.CompletedTask;
        public static Task SaleRule(CardObject from, VorakScriptBlock rule, CancellationToken token) => Task.CompletedTask;
        public static void OnBeforeUseCard(CardObject card, string key) { }
        public static void BeforeUseCardNextTurn() { }
        public static bool AfterUseCardNotNextTurn() => false;
        public static void OnAddTempBag() { }
        public static void OnNextTurn() { }
        public static void AfterUseCardNextTurn() { }
    }
}
