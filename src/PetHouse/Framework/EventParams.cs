/*
 * Declares the signature for handlers that receive a UGUIEventDelegate and return nothing.
 */
namespace PetHouse.Framework;

public delegate void EventParams(UGUIEventDelegate sender);
