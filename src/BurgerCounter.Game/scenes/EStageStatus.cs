using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Scenes;

public enum EStageStatus { Open = 0, Clear = 1, Close = 2 }
