namespace BurgerCounter.Service.Accounts;

/// <summary>How the processes of a service tell each other that sessions ended or accounts changed (Redis
/// publish and subscribe on the server), for <see cref="SessionCache"/>.</summary>
internal interface ISessionNotices
{
    /// <summary>Starts hearing every process's notices, this one's own included; false when they cannot be heard.</summary>
    bool Listen(Action<string> heard);

    /// <summary>Tells every process; false when the notice could not be sent (the others forget within seconds).</summary>
    bool Tell(string message);

    /// <summary>Stops hearing notices.</summary>
    void Stop();
}
