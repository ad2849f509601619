/*
 * Lists the build kinds and the scenes a player moves between.
 */
namespace BurgerCounter.Game;

public enum EPatchType { None = 0, Internal = 1, Beta = 2, Real = 3 }

/// <summary>
/// LoadManager loads a scene by its member name, so renaming a member changes the scene it asks
/// for.
/// </summary>
public enum ESceneType { Login = 0, Main = 1, Game = 2 }
