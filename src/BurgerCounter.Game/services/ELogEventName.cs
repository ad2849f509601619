using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Client;
using R3;

namespace BurgerCounter.Game;

public enum ELogEventName { error_server_function = 0, purchase_success = 1, purchase_error = 2 }
