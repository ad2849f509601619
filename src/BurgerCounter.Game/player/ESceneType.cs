/*
 * Scene kinds numbered explicitly, so reordering members keeps their values.
 */
namespace BurgerCounter.Game.Player;

public enum ESceneType { Login = 0, Main = 1, Game = 2 }
