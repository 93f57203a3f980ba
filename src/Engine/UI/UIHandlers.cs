namespace DuskHouse.Engine.UI;

// Components take interface events by implementing these. Pointer events go to the first component up the
// hierarchy from the widget under the pointer that implements the interface; selection, submit, cancel and move
// go to the components of the selected object.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
public interface ISubmitHandler { void OnSubmit(); }
public interface ICancelHandler { void OnCancel(); }
public interface IMoveHandler { void OnMove(MoveDirection direction); }

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}
