using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Player;

public enum EPostType { Admin, Rank }
