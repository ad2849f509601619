using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public enum EPostType { Admin, Rank }
