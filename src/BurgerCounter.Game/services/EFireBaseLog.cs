using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Client;
using R3;

namespace BurgerCounter.Game;

public enum EFireBaseLog { watch_ads = 0, purchase_shop = 1 }
