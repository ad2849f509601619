namespace BurgerCounter.Service.Operator;

/// <summary>What a console operator may do: viewers read; editors also mail, make and disable coupons,
/// suspend players and remove board entries; owners also change the status and version, delete players,
/// close months and publish content.</summary>
public enum OperatorRole
{
    Viewer,
    Editor,
    Owner,
}
