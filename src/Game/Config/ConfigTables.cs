/*
 * Holds one wrapper class per tuning table, with a single public array in each. The arrays start
 * empty rather than null, so a loop over a table whose rows were not assigned runs zero times,
 * while a lookup has to expect finding no row.
 */
using Story;

namespace Config;

public sealed class CardInfoConfig { public CardInfo[] cardInfos = Array.Empty<CardInfo>(); }
public sealed class CardBuffInfoConfig { public CardBuffInfo[] cardBuffInfos = Array.Empty<CardBuffInfo>(); }
public sealed class EventInfoConfig { public EventInfo[] eventInfos = Array.Empty<EventInfo>(); }
public sealed class CommandInfoConfig { public CommandInfo[] commandInfos = Array.Empty<CommandInfo>(); }
public sealed class CardBaseInfoConfig { public CardBaseInfo[] cardBaseInfos = Array.Empty<CardBaseInfo>(); }
public sealed class RestInfoConfig { public RestInfo[] restInfos = Array.Empty<RestInfo>(); }
public sealed class TaskInfoConfig { public TaskInfo[] taskInfos = Array.Empty<TaskInfo>(); }
public sealed class LocalizationConfig { public LocalizationInfo[] localizationInfos = Array.Empty<LocalizationInfo>(); }
public sealed class StoryDataConfig { public VorakScript[] vorakScripts = Array.Empty<VorakScript>(); }
