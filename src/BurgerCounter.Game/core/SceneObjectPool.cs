/*
 * Hands out copies of one template object and takes them back, so that repeated use does not
 * create new ones. The constructor can fill the free list in advance; Pop moves a copy from the
 * free list to the list of objects in use, and Push switches it off and moves it back. Push each
 * object once per Pop, since the free list is not checked for duplicates and would hand the same
 * object out twice.
 */
namespace BurgerCounter.Game.Core;

/// <summary>Copies of one template kept for reuse; copies are made on demand and never destroyed by the pool.</summary>
public sealed class SceneObjectPool
{
    public RectTransform? parent;
    public GameObject templateObject;
    public List<GameObject> freeObjectList = new();
    public List<GameObject> usingObjects = new();
    public bool activeWhenPop = true;
    public bool worldPositionStay;

    public SceneObjectPool(GameObject _templateObject, int _reserve, RectTransform? _parent, bool _activeWhenPop = true, bool _worldPositionStay = false)
    {
        templateObject = _templateObject;
        parent = _parent;
        activeWhenPop = _activeWhenPop;
        worldPositionStay = _worldPositionStay;
        if (_reserve > 0) Reserve(_reserve);
    }

    public int ReadyCount => freeObjectList.Count;

    public void Reserve(int count)
    {
        // The count is a target for the free list, not a number to add: with 2 free, Reserve(5)
        // makes 3 copies.
        while (freeObjectList.Count < count)
        {
            var copy = GameObject.Instantiate(templateObject, parent, worldPositionStay);
            copy.SetActive(false);
            freeObjectList.Add(copy);
        }
    }

    public GameObject Pop()
    {
        if (freeObjectList.Count == 0) Reserve(1);
        var obj = ListHelper.PopBack(freeObjectList);
        // A waiting copy may have been destroyed elsewhere. Purging all dead entries and refilling
        // an emptied list ensures the second PopBack has something to take.
        if (!obj.IsAlive())
        {
            Log.Error($"SceneObjectPool.Pop : no reserved copy of {templateObject.name} was found");
            freeObjectList.RemoveAll(o => !o.IsAlive());
            if (freeObjectList.Count == 0) Reserve(1);
            obj = ListHelper.PopBack(freeObjectList);
        }
        if (activeWhenPop) obj.SetActive(true);
        usingObjects.Add(obj);
        return obj;
    }

    public void Push(GameObject obj)
    {
        obj.SetActive(false);
        // The user may have moved the object under another parent; it returns to the pool's own,
        // if there is one.
        if (parent != null && obj.transform.parent != parent) obj.transform.SetParent(parent, worldPositionStay);
        usingObjects.Remove(obj);
        freeObjectList.Add(obj);
    }
}
