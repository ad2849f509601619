namespace BurgerCounter.Game.Backend;

/// <summary>What the backend's calls have to tell the player besides their results.</summary>
public enum BackendNoticeKind
{
    /// <summary>A call failed in a way the player should hear of; the notice carries its reply.</summary>
    CallFailed,
    /// <summary>A save did not go through; the changes go with the next save (or, signed out, cannot).</summary>
    SaveFailed,
    /// <summary>A save found the disk full; <see cref="BackendNotice.Kept"/> says whether the journal holds the records.</summary>
    DiskFull,
    /// <summary>A save went through again after the disk was full.</summary>
    DiskRoomAgain,
    /// <summary>A claim made here had been taken on another device and was taken back.</summary>
    ClaimTakenElsewhere,
    /// <summary>A validated purchase was credited.</summary>
    ItemsAdded,
}
