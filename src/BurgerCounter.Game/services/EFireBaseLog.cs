using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Services;

public enum EFireBaseLog { watch_ads = 0, purchase_shop = 1 }
