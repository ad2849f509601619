/*
 * Event names for server function errors and for purchase results.
 */
namespace BurgerCounter.Game.Services;

public enum ELogEventName { error_server_function = 0, purchase_success = 1, purchase_error = 2 }
