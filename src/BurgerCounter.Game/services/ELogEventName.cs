using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Services;

public enum ELogEventName { error_server_function = 0, purchase_success = 1, purchase_error = 2 }
