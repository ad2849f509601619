using System.Numerics;
using System.Text.Json.Nodes;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine;

public sealed class DriverException : Exception
{
    public DriverException(string message) : base(message) { }
}
