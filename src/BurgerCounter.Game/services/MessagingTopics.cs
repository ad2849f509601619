using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Services;

public enum MessagingTopics { Default = 0 }
