namespace Game
{
    /// <summary>How a card leaves play; Normal is resolved by the card from its state.</summary>
    public enum DiedType
    {
        Normal = 0,
        FireDied = 1,
        RemoveDied = 2,
        ScaleDied = 3,
        LightDied = 4,
        FastDied = 5,
    }

    /// <summary>The colour tag opened before a badge's number.</summary>
    public enum CardTextColor
    {
        Normal = 0,
        Over = 1,
        Less = 2,
        Blue = 3,
        Orange = 4,
        Purple = 5,
    }

    public enum CardTextShowType
    {
        Normal = 0,
        HideWhenLessOne = 1,
        HideWhenEqualOne = 2,
    }

    public enum CardTextAnim
    {
        None = 0,
        Buff = 1,
        Change = 2,
    }

    /// <summary>Which pair of show and hide states a number badge uses.</summary>
    public enum CardTextEnable
    {
        None = 0,
        Armor = 1,
        Scale = 2,
    }
}

namespace Game.Buff
{
    public enum BuffTriggerType
    {
        StartTurn = 0,
        EndTurn = 1,
        Drop = 2,
        Goto = 3,
        BeforeDeath = 4,
        Injury = 5,
        Died = 6,
        HandToPlayer = 7,
        UseCard = 8,
    }
}
