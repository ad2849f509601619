/*
 * Defines the messaging topics; Default is zero, so unset fields hold it.
 */
namespace BurgerCounter.Game.Services;

public enum MessagingTopics { Default = 0 }
