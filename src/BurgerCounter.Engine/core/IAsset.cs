using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BurgerCounter.Engine;

/// <summary>Marks shared, immutable content (sprites, clips, animation clips): copies keep the same reference.</summary>
public interface IAsset { }
