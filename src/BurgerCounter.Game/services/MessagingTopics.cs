using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Client;
using R3;

namespace BurgerCounter.Game;

public enum MessagingTopics { Default = 0 }
