using System.Data.Common;

namespace BurgerCounter.Service.Storage;

/// <summary>One statement of a <see cref="DbSession.Batch"/>: its SQL, its arguments ($1, $2, ...) and what to do with each row.</summary>
internal readonly record struct Statement(string Sql, Action<DbDataReader> Row, params object?[] Args);
