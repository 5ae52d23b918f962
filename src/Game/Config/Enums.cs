/*
 * Numbers the card kinds explicitly, so reordering members keeps their values. Equal names differ
 * between enums: Fear is 3 in CardType but 6 in CardRace.
 */
namespace Config;

public enum CardType
{
    Rolo = 0,
    Skill = 1,
    Place = 2,
    Fear = 3,
    Event = 4,
}

public enum CardStatusType
{
    Hand = 0,
    Place = 1,
    Player = 2,
    Button = 3,
}

public enum CardRace
{
    City = 0,
    Forest = 1,
    Tower = 2,
    Base = 3,
    Other = 4,
    Nightmare = 5,
    Fear = 6,
    Lab = 7,
}

public enum CommandUseCardType
{
    None = 0,
    ParamKey = 1,
    SelfKey = 2,
    HideOnCard = 3,
    AddEvent = 4,
}
