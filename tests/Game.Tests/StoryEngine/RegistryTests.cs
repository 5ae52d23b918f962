/*
 * Checks how command classes are mapped to the verbs of the story script. The first test starts
 * the real story manager and compares its table with one built here by reflection. The others hand
 * small classes, declared at the end, to BuildRegistry, each breaking one condition for being
 * registered. The shared manager is cleared before and after each test.
 */
using System.Reflection;
using Manager;
using Story.Command;

namespace Game.Tests.StoryEngine
{
    /// <summary>The verb registry: which classes answer which verbs, and what stops start-up.</summary>
    public sealed class RegistryTests : IDisposable
    {
        public RegistryTests() => StoryManager.Main.Clear();

        public void Dispose()
        {
            StoryManager.Main.Clear();
            // The card meeting story is static too, so it is reset along with the manager.
            GameInfoManager.CardMeetStory = null;
        }

        [Fact]
        public void EveryAliasedCommandClassOfTheGameAnswersItsVerb()
        {
            var story = StoryManager.Main;
            story.Initialized();
            // GetCustomAttribute gets false so that an inherited alias does not count.
            // ToDictionary raises if two classes share an alias.
            var aliased = typeof(StoryManager).Assembly.GetTypes()
                .Where(t => t.Namespace == "Story.Command" && t.GetCustomAttribute<CommandAliasAttribute>(false) != null)
                .ToDictionary(t => t.GetCustomAttribute<CommandAliasAttribute>(false)!.Alias, t => t);

            Assert.Equal(aliased.OrderBy(p => p.Key), story.CommandTypes.OrderBy(p => p.Key));
            Assert.All(story.CommandTypes.Values, t => Assert.True(typeof(ICommand).IsAssignableFrom(t), t.Name));
            // The comparison above takes its verbs from the same attributes as the game and would
            // follow a changed alias without failing. These verbs are written out, so such a
            // change, which would break existing scripts, shows up here.
            var controlFlow = new Dictionary<string, Type>
            {
                ["if"] = typeof(IfCommand), ["elseIf"] = typeof(ElseIfCommand), ["else"] = typeof(ElseCommand),
                ["endIf"] = typeof(EndIfCommand), ["call"] = typeof(CallCommand), ["set"] = typeof(SetCommand),
                ["setfromcard"] = typeof(SetFromCardCommand), ["wait"] = typeof(WaitCommand), ["pass"] = typeof(PassCommand),
                ["unknown"] = typeof(UnknownCommand), ["sale"] = typeof(SaleCommand),
            };
            Assert.All(controlFlow, p => Assert.Equal(p.Value, story.CommandTypes[p.Key]));
            // Verbs are case-sensitive.
            Assert.False(story.CommandTypes.ContainsKey("endif"));
        }

        [Fact]
        public void OnlyConcreteClassesOfTheNamespaceWithTheirOwnAliasAreRegistered()
        {
            // Only FirstNote meets all conditions: the others lack an alias of their own, are
            // abstract, have an empty alias, or sit outside the namespace.
            var registry = StoryManager.BuildRegistry(new[]
            {
                typeof(FirstNote), typeof(DerivedNote), typeof(AbstractNote), typeof(EmptyAlias),
                typeof(Elsewhere.OutsideNote),
            });
            Assert.Equal(new[] { "first" }, registry.Keys);
            Assert.Equal(typeof(FirstNote), registry["first"]);
        }

        /// <summary>
        /// A clash must raise, not let one class silently replace the other, and the message has to
        /// name both the alias and a class involved.
        /// </summary>
        [Fact]
        public void TwoClassesWithOneAliasStopStartUp()
        {
            var e = Assert.Throws<InvalidOperationException>(() => StoryManager.BuildRegistry(new[] { typeof(FirstNote), typeof(SameAliasNote) }));
            Assert.Contains("first", e.Message);
            Assert.Contains(nameof(SameAliasNote), e.Message);
        }
    }
}

namespace Story.Command
{
    /// <summary>
    /// Implements the command interface with no effect. It stands in the Story.Command namespace
    /// because BuildRegistry takes classes from there only.
    /// </summary>
    [CommandAlias("first")]
    public class FirstNote : ICommand
    {
        public string If => "";
        public void SetParameters(Story.VorakParameters parameters) { }
        public Task Execute(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    // The base class's alias is not inherited.
    public class DerivedNote : FirstNote;

    [CommandAlias("abstract")]
    public abstract class AbstractNote : FirstNote;

    [CommandAlias("")]
    public class EmptyAlias : FirstNote;

    [CommandAlias("first")]
    public class SameAliasNote : FirstNote;
}

namespace Elsewhere
{
    /// <summary>
    /// Concrete and with a valid alias, so the namespace alone keeps it out.
    /// </summary>
    [CommandAlias("outside")]
    public class OutsideNote : FirstNote;
}
