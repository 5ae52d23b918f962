/*
 * Describes the save graph as data, so that NrbfReader and NrbfWriter need no reflection and share
 * one definition. A SaveClass pairs a file type name with factories and a list of SaveMembers;
 * each member carries the delegates that get and set one field. SaveSchema first creates the
 * classes and then, in its static constructor, attaches the members, which may point to any of
 * those classes. The writer follows the members in list order, while the reader looks them up by
 * name.
 */
using Tools;

namespace Manager.Save;

/// <summary>How one member is stored in the save file.</summary>
internal enum SaveMemberKind : byte
{
    /// <summary>
    /// Int32, Single and Boolean are stored by value in the owner's record; a string is written
    /// inline or by id, and the remaining kinds are references to a record of their own. A new kind
    /// needs a branch in both reader and writer, and the reader's switch ignores a kind it does not
    /// list.
    /// </summary>
    Int32,
    Single,
    Boolean,
    String,
    StringArray,
    SingleArray,
    ByteArray,
    Object,
    ObjectArray,
}

/// <summary>One field of a record class: its file name, its kind and how to read and set it.</summary>
internal sealed class SaveMember
{
    /// <summary>
    /// The name in the file, given as a literal and so independent of the C# field name.
    /// </summary>
    public string Name { get; }
    // "Class.member", for error messages.
    public string Path { get; internal set; } = "";
    /// <summary>
    /// Decides which accessor pair is set: the factories fill only the pair that fits, and the
    /// others stay null. Callers must therefore switch on Kind before using one.
    /// </summary>
    public SaveMemberKind Kind { get; }
    // The class of an Object member, the element class of an ObjectArray member.
    public SaveClass? Type { get; private init; }
    public Func<object, int>? GetInt32 { get; private init; }
    public Action<object, int>? SetInt32 { get; private init; }
    public Func<object, float>? GetSingle { get; private init; }
    public Action<object, float>? SetSingle { get; private init; }
    public Func<object, bool>? GetBoolean { get; private init; }
    public Action<object, bool>? SetBoolean { get; private init; }
    public Func<object, object?>? GetRef { get; private init; }
    public Action<object, object?>? SetRef { get; private init; }

    private SaveMember(string name, SaveMemberKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>
    /// The typed delegates are wrapped to take object, so members of different classes fit in one
    /// array. T must be the class the member is attached to, or the cast throws when the member is
    /// used.
    /// </summary>
    public static SaveMember Int<T>(string name, Func<T, int> get, Action<T, int> set) => new(name, SaveMemberKind.Int32)
    { GetInt32 = o => get((T)o), SetInt32 = (o, v) => set((T)o, v) };

    public static SaveMember Float<T>(string name, Func<T, float> get, Action<T, float> set) => new(name, SaveMemberKind.Single)
    { GetSingle = o => get((T)o), SetSingle = (o, v) => set((T)o, v) };

    public static SaveMember Bool<T>(string name, Func<T, bool> get, Action<T, bool> set) => new(name, SaveMemberKind.Boolean)
    { GetBoolean = o => get((T)o), SetBoolean = (o, v) => set((T)o, v) };

    /// <summary>A reference member: a string, an array, or an object of the given class.</summary>
    public static SaveMember Ref<T, TValue>(string name, SaveMemberKind kind, Func<T, TValue?> get, Action<T, TValue?> set,
        SaveClass? type = null) where TValue : class => new(name, kind)
    { Type = type, GetRef = o => get((T)o), SetRef = (o, v) => set((T)o, (TValue?)v) };

    /// <summary>
    /// For strings whose field is not nullable: a null in the file is set as "", so a stored null
    /// key arrives as an empty one. Reading the field for writing changes nothing.
    /// </summary>
    public static SaveMember Ref<T>(string name, SaveMemberKind kind, Func<T, string> get, Action<T, string> set) =>
        Ref<T, string>(name, kind, get, (o, v) => set(o, v ?? ""));
}

/// <summary>A record class of the save file: its full type name and its members in declaration order.</summary>
internal class SaveClass
{
    public string Name { get; }
    public string ArrayName { get; }
    /// <summary>
    /// Empty until With is called, and left empty for a dictionary, whose entries take the place of
    /// members.
    /// </summary>
    public SaveMember[] Members { get; private set; } = [];
    // A KeyNumberDict: its members are its entries, all 32-bit integers.
    public bool IsDictionary { get; }
    private readonly Func<object> _create;
    /// <summary>
    /// Must build a real T[]: the setter made by Ref casts to the field's array type, and a plain
    /// object[] would fail that cast.
    /// </summary>
    private readonly Func<int, Array> _createArray;

    protected SaveClass(string name, Func<object> create, Func<int, Array> createArray, bool isDictionary)
    {
        Name = name;
        // The name .NET gives a one-dimensional array of the class, such as "Manager.CardModel[]".
        // The writer stores it and the reader compares against it.
        ArrayName = name + "[]";
        _create = create;
        _createArray = createArray;
        IsDictionary = isDictionary;
    }

    public object Create() => _create();
    public Array CreateArray(int length) => _createArray(length);

    /// <summary>
    /// The name is passed in and not taken from T, so renaming the C# class does not alter the
    /// file.
    /// </summary>
    public static SaveClass Of<T>(string name, bool isDictionary = false) where T : class, new() =>
        new(name, () => new T(), n => new T[n], isDictionary);

    /// <summary>
    /// Separate from construction so that a class can be named by its own members, as childCard of
    /// CardModel does. It sets each member's Path, for example "Manager.CardModel.key", so a
    /// SaveMember must not be shared between classes.
    /// </summary>
    public SaveClass With(params SaveMember[] members)
    {
        Members = members;
        foreach (var m in members) m.Path = Name + "." + m.Name;
        return this;
    }
}

/// <summary>The classes of the save graph. Member names and order are the file format: never rename.</summary>
internal static class SaveSchema
{
    /// <summary>
    /// Static field initialisers run before the body of the static constructor, so all these
    /// classes exist by the time members refer to them.
    /// </summary>
    public static readonly SaveClass KeyNumberDict = SaveClass.Of<KeyNumberDict>("Tools.KeyNumberDict", isDictionary: true);
    public static readonly SaveClass EventModel = SaveClass.Of<EventModel>("Manager.EventModel");
    public static readonly SaveClass CardModel = SaveClass.Of<CardModel>("Manager.CardModel");
    public static readonly SaveClass CardControllerModel = SaveClass.Of<CardControllerModel>("Manager.CardControllerModel");
    public static readonly SaveClass CardManagerModel = SaveClass.Of<CardManagerModel>("Manager.CardManagerModel");
    public static readonly SaveClass BattleModel = SaveClass.Of<BattleModel>("Manager.BattleModel");
    public static readonly SaveClass GameSaveData = SaveClass.Of<GameSaveData>("Manager.GameSaveData");

    private const SaveMemberKind Str = SaveMemberKind.String;
    private const SaveMemberKind Obj = SaveMemberKind.Object;
    private const SaveMemberKind Objs = SaveMemberKind.ObjectArray;

    /// <summary>
    /// A renamed member would be missing from existing files and silently keep its default on load,
    /// and a changed order changes the layout written. A newly added member keeps the value from
    /// Create when an older file is read.
    /// </summary>
    static SaveSchema()
    {
        EventModel.With(
            SaveMember.Ref<EventModel>("key", Str, m => m.key, (m, v) => m.key = v),
            SaveMember.Int<EventModel>("time", m => m.time, (m, v) => m.time = v),
            SaveMember.Bool<EventModel>("isSuper", m => m.isSuper, (m, v) => m.isSuper = v));
        // A null cardDict is replaced by an empty dictionary, while childCard and buffKeys may
        // stay null. As childCard is a CardModel itself, cards can nest, which is what the
        // reader's depth limit bounds.
        CardModel.With(
            SaveMember.Ref<CardModel>("key", Str, m => m.key, (m, v) => m.key = v),
            SaveMember.Ref<CardModel, KeyNumberDict>("cardDict", Obj, m => m.cardDict, (m, v) => m.cardDict = v ?? new(), KeyNumberDict),
            SaveMember.Ref<CardModel>("overHeadKey", Str, m => m.overHeadKey, (m, v) => m.overHeadKey = v),
            SaveMember.Ref<CardModel>("moodKey", Str, m => m.moodKey, (m, v) => m.moodKey = v),
            SaveMember.Bool<CardModel>("isCardEnable", m => m.isCardEnable, (m, v) => m.isCardEnable = v),
            SaveMember.Ref<CardModel, CardModel>("childCard", Obj, m => m.childCard, (m, v) => m.childCard = v, CardModel),
            SaveMember.Ref<CardModel, string[]>("buffKeys", SaveMemberKind.StringArray, m => m.buffKeys, (m, v) => m.buffKeys = v));
        CardControllerModel.With(
            Cards<CardControllerModel>("taskCards", m => m.taskCards, (m, v) => m.taskCards = v),
            Cards<CardControllerModel>("placeCardBase", m => m.placeCardBase, (m, v) => m.placeCardBase = v),
            Cards<CardControllerModel>("placeCards", m => m.placeCards, (m, v) => m.placeCards = v),
            Cards<CardControllerModel>("playerSideCards", m => m.playerSideCards, (m, v) => m.playerSideCards = v));
        // The controllers are an array of objects that hold card arrays of their own, so their
        // cards lie two levels deeper than the hand cards.
        CardManagerModel.With(
            Cards<CardManagerModel>("handCards", m => m.handCards, (m, v) => m.handCards = v),
            Cards<CardManagerModel>("playerCards", m => m.playerCards, (m, v) => m.playerCards = v),
            SaveMember.Ref<CardManagerModel, CardControllerModel?[]>("cardControllerModels", Objs,
                m => m.cardControllerModels, (m, v) => m.cardControllerModels = v, CardControllerModel),
            SaveMember.Int<CardManagerModel>("cardControlIndex", m => m.cardControlIndex, (m, v) => m.cardControlIndex = v));
        // A null storyData becomes an empty dictionary; the arrays and cardManagerModel are passed
        // on as they are, null included.
        BattleModel.With(
            SaveMember.Int<BattleModel>("saveId", m => m.saveId, (m, v) => m.saveId = v),
            SaveMember.Ref<BattleModel>("lastKey", Str, m => m.lastKey, (m, v) => m.lastKey = v),
            SaveMember.Ref<BattleModel, CardManagerModel>("cardManagerModel", Obj, m => m.cardManagerModel, (m, v) => m.cardManagerModel = v, CardManagerModel),
            SaveMember.Ref<BattleModel, EventModel?[]>("events", Objs, m => m.events, (m, v) => m.events = v, EventModel),
            SaveMember.Ref<BattleModel, KeyNumberDict>("storyData", Obj, m => m.storyData, (m, v) => m.storyData = v ?? new(), KeyNumberDict),
            SaveMember.Int<BattleModel>("money", m => m.money, (m, v) => m.money = v),
            SaveMember.Int<BattleModel>("score", m => m.score, (m, v) => m.score = v),
            SaveMember.Int<BattleModel>("devilry", m => m.devilry, (m, v) => m.devilry = v),
            SaveMember.Ref<BattleModel>("bgmKey", Str, m => m.bgmKey, (m, v) => m.bgmKey = v),
            SaveMember.Float<BattleModel>("bgmValue", m => m.bgmValue, (m, v) => m.bgmValue = v),
            SaveMember.Ref<BattleModel, string[]>("sfxKeys", SaveMemberKind.StringArray, m => m.sfxKeys, (m, v) => m.sfxKeys = v),
            SaveMember.Ref<BattleModel, float[]>("sfxValues", SaveMemberKind.SingleArray, m => m.sfxValues, (m, v) => m.sfxValues = v),
            SaveMember.Ref<BattleModel, byte[]>("bytes", SaveMemberKind.ByteArray, m => m.bytes, (m, v) => m.bytes = v),
            SaveMember.Ref<BattleModel, string[]>("redPoints", SaveMemberKind.StringArray, m => m.redPoints, (m, v) => m.redPoints = v),
            SaveMember.Float<BattleModel>("time", m => m.time, (m, v) => m.time = v));
        // The root of the graph. A null unlockDict becomes an empty dictionary, but battleModels
        // may be null or hold null slots, and GameSaveManager allows for both.
        GameSaveData.With(
            SaveMember.Ref<GameSaveData, KeyNumberDict>("unlockDict", Obj, m => m.unlockDict, (m, v) => m.unlockDict = v ?? new(), KeyNumberDict),
            SaveMember.Ref<GameSaveData, BattleModel?[]>("battleModels", Objs, m => m.battleModels, (m, v) => m.battleModels = v, BattleModel));
    }

    /// <summary>
    /// Shorthand for a member holding an array of cards; it fixes the kind and the element class,
    /// so each list of cards is described alike.
    /// </summary>
    private static SaveMember Cards<T>(string name, Func<T, CardModel?[]?> get, Action<T, CardModel?[]?> set) =>
        SaveMember.Ref(name, Objs, get, set, CardModel);
}
